/*
 * Builds an ObjectDefinition from one XML element, taking behaviours and audio sources from its
 * direct children only.
 */
using System.Xml.Linq;
using Lumo.Platform.Objects;

namespace Lumo.Platform.Assets;

/// <summary>Reads objects from scene and template files.</summary>
internal static class SceneFiles
{
    /// <summary>
    /// Doubles as the filter for a behaviour's children and as the stored kind; elements with other
    /// names are skipped silently.
    /// </summary>
    private static readonly string[] FieldKinds = ["value", "picture", "sound", "template"];

    public static ObjectDefinition ReadObject(XElement node)
    {
        // A picture element with field "icon" and src "a.png" becomes ("icon", "picture",
        // "a.png"); only value elements read their content from the value attribute.
        var behaviours = node.Elements("behaviour").Select(b => new BehaviourDefinition(
            (string?)b.Attribute("type") ?? string.Empty,
            b.Elements()
                .Where(f => FieldKinds.Contains(f.Name.LocalName))
                .Select(f => new FieldValue(
                    (string?)f.Attribute("field") ?? string.Empty,
                    f.Name.LocalName,
                    (string?)f.Attribute(f.Name.LocalName == "value" ? "value" : "src") ?? string.Empty))
                .ToList())).ToList();
        // Defaults cover missing attributes only: a volume of "loud" makes the cast throw
        // FormatException.
        var audio = node.Elements("audio").Select(a => new AudioSourceDefinition(
            (string?)a.Attribute("clip"),
            (bool?)a.Attribute("loop") ?? false,
            (bool?)a.Attribute("playOnAwake") ?? false,
            (float?)a.Attribute("volume") ?? 1f)).ToList();
        return new ObjectDefinition(
            (string?)node.Attribute("name") ?? "GameObject",
            (string?)node.Attribute("tag") ?? "Untagged",
            (string?)node.Attribute("document"),
            behaviours,
            audio);
    }
}
