using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Lumo.Platform.Audio;
using Lumo.Platform.Logging;
using Lumo.Platform.Objects;
using Lumo.Platform.Ui;

namespace Lumo.Platform.Assets;

/// <summary>
/// Reads the game's files under the assets folder: documents, style sheets, scenes, templates and sounds.
/// Paths are relative, forward-slashed and cannot leave the folder. Anything missing or damaged is
/// reported once on the log and replaced by an empty stand-in, so a screen goes on without it.
/// <para>The game may also hand the store texts it makes itself from its own tables (<see cref="Add"/>,
/// <see cref="AddScene"/>): they are read under their path as if they lay in the folder, before anything
/// there.</para>
/// </summary>
public sealed partial class AssetStore
{
    private readonly ILog log;
    private readonly IReadOnlyList<IAudioDecoder> decoders;
    private readonly Dictionary<string, StyleSheet> sheets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneDefinition> scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> documentTexts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> sharedDocuments = new(StringComparer.Ordinal);
    private readonly HashSet<string> standIns = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> made = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiDocument> readAhead = new(StringComparer.Ordinal);
    private readonly List<(string Name, string File)> madeScenes = [];

    public AssetStore(string root, ILog log, IReadOnlyList<IAudioDecoder>? decoders = null)
    {
        Root = Path.GetFullPath(root);
        this.log = log;
        this.decoders = decoders ?? [];
    }

    public string Root { get; }

    /// <summary>
    /// Finds the assets folder next to the program, or in a parent folder (for runs from the source tree),
    /// or in Resources of a parent folder (a macOS application: the program in Contents/MacOS, the assets
    /// in Contents/Resources).
    /// </summary>
    public static string? Locate(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            foreach (var candidate in (string[])[Path.Combine(dir.FullName, "assets"), Path.Combine(dir.FullName, "Resources", "assets")])
            {
                if (File.Exists(Path.Combine(candidate, "scenes", "scenes.xml")))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>The full path of an asset, or null when the path is not a plain relative path inside the folder.</summary>
    public string? FullPath(string relative)
    {
        if (!SafePath().IsMatch(relative) || relative.Split('/').Any(p => p is "." or ".."))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(Root, relative));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The element of the scene list that marks where the scenes the game makes go; a list without one has none of them.</summary>
    public const string MadeScenesTag = "made";

    /// <summary>A text the game makes rather than reads, read from now on under <paramref name="relative"/>.</summary>
    public void Add(string relative, string text) => made[relative] = text;

    /// <summary>A scene the game makes: its text under <paramref name="relative"/>, and its place in the scene list.</summary>
    public void AddScene(string name, string relative, string text)
    {
        Add(relative, text);
        madeScenes.Add((name, relative));
    }

    public bool Exists(string relative) => made.ContainsKey(relative) || (FullPath(relative) is { } full && File.Exists(full));

    public string? ReadText(string relative, string what)
    {
        if (made.TryGetValue(relative, out var text))
        {
            return text;
        }

        var full = FullPath(relative);
        if (full is null)
        {
            Report(relative, $"{what} '{relative}' is not a path inside the assets folder");
            return null;
        }

        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(relative, $"{what} '{relative}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A fresh element tree for a screen (every scene load gets its own). A document that cannot be read
    /// is one warning, naming the shared document at fault where it is one, and an empty stand-in. One
    /// read ahead for a scene that may open next (<see cref="PrepareScene"/>) and not taken yet is handed
    /// out instead of being read again: nobody else holds it, and nothing has changed it.
    /// </summary>
    public UiDocument LoadDocument(string relative) =>
        readAhead.Remove(relative, out var ready) ? ready : ReadDocument(relative);

    private UiDocument ReadDocument(string relative)
    {
        var xml = DocumentText(relative, "UI document");
        if (xml is not null)
        {
            var sharedFault = false;
            string? Shared(string path)
            {
                var text = SharedDocument(path);
                sharedFault |= text is null;
                return text;
            }

            try
            {
                var document = UiDocument.Parse(xml, relative, log, out var sheetPaths, Shared);
                foreach (var sheetPath in sheetPaths)
                {
                    if (LoadStyleSheetFile(sheetPath) is { } sheet)
                    {
                        document.AddStyleSheet(sheet);
                    }
                }

                return document;
            }
            catch (Exception e) when (e is XmlException or FormatException)
            {
                // A shared document at fault has been named already, by its own name.
                if (!sharedFault)
                {
                    Report(relative, $"UI document '{relative}' is damaged: {e.Message}");
                }
            }
        }

        standIns.Add(relative);
        return new UiDocument(new Element()) { Source = relative };
    }

    /// <summary>Whether the document is the empty stand-in for one that could not be read.</summary>
    public bool IsStandIn(UiDocument document) => document.Source is { } source && standIns.Contains(source);

    // A shared document's text, or null when it cannot be read or is not well-formed: that is reported
    // once, by its own name, however many screens include it.
    private string? SharedDocument(string relative)
    {
        if (!sharedDocuments.TryGetValue(relative, out var xml))
        {
            xml = DocumentText(relative, "shared UI document");
            if (xml is not null)
            {
                try
                {
                    using var reader = SafeXml.Reader(xml);
                    XDocument.Load(reader);
                }
                catch (XmlException e)
                {
                    Report(relative, $"shared UI document '{relative}' is damaged: {e.Message}");
                    xml = null;
                }
            }

            sharedDocuments[relative] = xml;
        }

        return xml;
    }

    // The text is kept: a screen opened again is parsed from memory, with no file work.
    private string? DocumentText(string relative, string what)
    {
        if (!documentTexts.TryGetValue(relative, out var xml))
        {
            xml = ReadText(relative, what);
            documentTexts[relative] = xml;
        }

        return xml;
    }

    /// <summary>A style sheet resource by name: a plain identifier, found as styles/NAME.css.</summary>
    public StyleSheet? LoadStyleSheetResource(string name)
    {
        if (!ResourceName().IsMatch(name))
        {
            Report("resource:" + name, $"style sheet resource name '{name}' is not a plain name");
            return null;
        }

        return LoadStyleSheetFile($"styles/{name}.css");
    }

    public StyleSheet? LoadStyleSheetFile(string relative)
    {
        if (sheets.TryGetValue(relative, out var cached))
        {
            return cached;
        }

        var css = ReadText(relative, "style sheet");
        if (css is null)
        {
            return null;
        }

        var sheet = StyleSheet.Parse(css, relative, log);
        sheets[relative] = sheet;
        return sheet;
    }

    /// <summary>
    /// A sound, decoded once. A missing or damaged file is one warning and no clip, so the game goes on as
    /// for a sound that was never given. Without a decoder for its kind (a store without sound) the clip
    /// is silent.
    /// </summary>
    public AudioClip? LoadClip(string relative)
    {
        if (clips.TryGetValue(relative, out var cached))
        {
            return cached;
        }

        AudioClip? clip = AudioClip.Silent(relative);
        var full = FullPath(relative);
        if (full is null || !File.Exists(full))
        {
            Report(relative, $"sound '{relative}' not found");
            clip = null;
        }
        else if (decoders.FirstOrDefault(d => d.CanDecode(relative)) is { } decoder)
        {
            try
            {
                clip = (decoder as IStreamingAudioDecoder)?.OpenStreamed(relative, full, AudioMixer.SampleRate);
                if (clip is null)
                {
                    var (samples, channels) = decoder.Decode(full, AudioMixer.SampleRate);
                    clip = new AudioClip(relative, samples, channels);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Report(relative, $"sound '{relative}' could not be decoded: {e.Message}");
                clip = null;
            }
        }

        clips[relative] = clip;
        return clip;
    }

    public ObjectTemplate? LoadTemplate(string relative)
    {
        if (templates.TryGetValue(relative, out var cached))
        {
            return cached;
        }

        var root = LoadXml(relative, "template");
        if (root is null)
        {
            return null;
        }

        var template = new ObjectTemplate(relative, SceneFiles.ReadObject(root));
        templates[relative] = template;
        return template;
    }

    /// <summary>
    /// The scene list: names to files, the first being the scene the game opens. The scenes the game makes
    /// stand where the list has its <c>&lt;made/&gt;</c> element (a list of other scenes alone, such as a
    /// test's, has none); a list that cannot be read names none at all.
    /// </summary>
    public IReadOnlyList<(string Name, string File)> LoadSceneList()
    {
        var root = LoadXml("scenes/scenes.xml", "scene list");
        if (root is null)
        {
            return [];
        }

        var list = new List<(string Name, string File)>();
        var madeAdded = false;
        foreach (var element in root.Elements())
        {
            if (element.Name.LocalName == MadeScenesTag && !madeAdded)
            {
                list.AddRange(madeScenes);
                madeAdded = true;
            }
            else if (element.Name.LocalName == "scene"
                && (string?)element.Attribute("name") is { Length: > 0 } name
                && (string?)element.Attribute("file") is { Length: > 0 } file)
            {
                list.Add((name, file));
            }
        }

        return list;
    }

    public SceneDefinition LoadScene(string name, string relative)
    {
        if (scenes.TryGetValue(relative, out var cached))
        {
            return cached;
        }

        var root = LoadXml(relative, "scene");
        try
        {
            // A scene may include the objects and behaviours several scenes share.
            if (root is not null)
            {
                DocumentIncludes.Expand(root, relative, path => DocumentText(path, "shared scene part"));
            }
        }
        catch (FormatException e)
        {
            Report(relative, $"scene '{relative}' is damaged: {e.Message}");
            root = null;
        }

        var scene = new SceneDefinition(name, root is null ? [] : root.Elements("object").Select(SceneFiles.ReadObject).ToList());
        scenes[relative] = scene;
        return scene;
    }

    /// <summary>
    /// Reads everything a scene is built from (its file, documents, style sheets, sounds and templates),
    /// so that opening it later needs no file work, and returns its documents to look at (not to change):
    /// the scene's own load takes them then, instead of reading them again.
    /// </summary>
    public IReadOnlyList<UiDocument> PrepareScene(string name, string relative)
    {
        var documents = new List<UiDocument>();
        foreach (var o in LoadScene(name, relative).Objects)
        {
            if (o.DocumentPath is { } document)
            {
                // Kept for the scene's own load: the caller only looks at it, to see what it will draw.
                var prepared = ReadDocument(document);
                readAhead[document] = prepared;
                documents.Add(prepared);
            }

            foreach (var audio in o.AudioSources)
            {
                if (audio.ClipPath is { } clip)
                {
                    LoadClip(clip);
                }
            }

            foreach (var field in o.Behaviours.SelectMany(b => b.Fields))
            {
                if (field.Kind == "sound")
                {
                    LoadClip(field.Value);
                }
                else if (field.Kind == "template")
                {
                    LoadTemplate(field.Value);
                }
            }
        }

        return documents;
    }

    private XElement? LoadXml(string relative, string what)
    {
        var text = ReadText(relative, what);
        if (text is null)
        {
            return null;
        }

        try
        {
            using var reader = SafeXml.Reader(text);
            return XDocument.Load(reader).Root;
        }
        catch (XmlException e)
        {
            Report(relative, $"{what} '{relative}' is damaged: {e.Message}");
            return null;
        }
    }

    /// <summary>Reports a problem with an asset once per run.</summary>
    public void Report(string key, string message)
    {
        if (reported.Add(key))
        {
            log.Warning(message);
        }
    }

    [GeneratedRegex(@"^[A-Za-z0-9_][A-Za-z0-9_./-]*$")]
    private static partial Regex SafePath();

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex ResourceName();
}
