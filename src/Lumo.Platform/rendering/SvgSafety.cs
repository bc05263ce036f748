using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace Lumo.Platform.Rendering;

/// <summary>
/// Keeps a picture to itself: before an SVG file is drawn, everything in it that would reach outside it
/// (an embedded image, a reference to another file or a network address, a style sheet import) is taken
/// out, so no picture opens a connection or reads a file of the machine. References inside the picture
/// (<c>#id</c>) and inline <c>data:</c> images stay. Documents with a DTD (entities) are refused.
/// </summary>
public static partial class SvgSafety
{
    /// <summary>The picture's text with every outside reference removed, and whether there was any.</summary>
    /// <exception cref="XmlException">The file is not well-formed XML, or has a DTD.</exception>
    public static (string Text, bool Removed) Sanitize(string svg)
    {
        // Most pictures name nothing outside themselves: those are not parsed an extra time.
        if (!MayReachOutside(svg))
        {
            return (svg, false);
        }

        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(svg), settings);
        var document = XDocument.Load(reader, LoadOptions.PreserveWhitespace);
        var removed = false;
        foreach (var element in document.Descendants().ToList())
        {
            var local = element.Name.LocalName;
            foreach (var attribute in element.Attributes().ToList())
            {
                var name = attribute.Name.LocalName;
                if (name == "href" && !IsInside(attribute.Value, allowData: local == "image"))
                {
                    attribute.Remove();
                    removed = true;
                }
                else if (OutsideUrl().IsMatch(attribute.Value))
                {
                    attribute.Value = OutsideUrl().Replace(attribute.Value, "none");
                    removed = true;
                }
            }

            if (local == "style" && (Import().IsMatch(element.Value) || OutsideUrl().IsMatch(element.Value)))
            {
                element.Value = OutsideUrl().Replace(Import().Replace(element.Value, string.Empty), "none");
                removed = true;
            }
        }

        return (document.ToString(SaveOptions.DisableFormatting), removed);
    }

    private static bool MayReachOutside(string svg) =>
        svg.Contains("href", StringComparison.OrdinalIgnoreCase)
        || svg.Contains("@import", StringComparison.OrdinalIgnoreCase)
        || svg.Contains("<!DOCTYPE", StringComparison.OrdinalIgnoreCase)
        || svg.Contains("<!ENTITY", StringComparison.OrdinalIgnoreCase)
        || svg.Contains("&", StringComparison.Ordinal)
        || OutsideUrl().IsMatch(svg);

    private static bool IsInside(string reference, bool allowData)
    {
        var value = reference.Trim();
        return value.StartsWith('#') || (allowData && value.StartsWith("data:", StringComparison.OrdinalIgnoreCase));
    }

    // url(...) naming anything but a fragment of this picture (or an inline data: image).
    [GeneratedRegex(@"url\(\s*(?!['""]?\s*#)(?!['""]?\s*data:)[^)]*\)", RegexOptions.IgnoreCase)]
    private static partial Regex OutsideUrl();

    [GeneratedRegex(@"@import[^;]*;?", RegexOptions.IgnoreCase)]
    private static partial Regex Import();
}
