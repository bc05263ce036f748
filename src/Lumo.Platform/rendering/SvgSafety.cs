using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using SkiaSharp;

namespace Lumo.Platform.Rendering;

/// <summary>What the safety check made of a picture's text.</summary>
/// <param name="Text">The text to draw: the picture without anything that would reach outside it.</param>
/// <param name="Removed">Whether something that reached outside was taken out.</param>
public readonly record struct CheckedPicture(string Text, bool Removed);

/// <summary>
/// Keeps a picture to itself. Before an SVG file is drawn, everything in it that would
/// reach outside it (a reference to another file or a network address, a style sheet import or
/// instruction, an external base) is taken out, also where CSS escapes spell it, so no picture opens a
/// connection or reads a file of the machine. References inside the picture (<c>#id</c>) stay, and so do
/// inline <c>data:</c> images: a raster one as it is, an SVG one checked as strictly as a file, at any
/// depth; one that is neither is taken out. Documents with a DTD (entities) are refused.
/// </summary>
public static partial class SvgSafety
{
    /// <summary>The picture's text with every outside reference removed, and whether there was any.</summary>
    /// <exception cref="XmlException">The file is not well-formed XML, or has a DTD.</exception>
    public static CheckedPicture Check(string svg)
    {
        // Most pictures name nothing outside themselves: those are not parsed an extra time.
        if (!NeedsReading(svg))
        {
            return new CheckedPicture(svg, false);
        }

        var reading = new Reading();
        var text = Clean(svg, reading);
        return new CheckedPicture(text, reading.Removed);
    }

    private static bool NeedsReading(string svg) =>
        svg.Contains("href", StringComparison.OrdinalIgnoreCase)
        || svg.Contains("@import", StringComparison.OrdinalIgnoreCase)
        || svg.Contains("<!DOCTYPE", StringComparison.OrdinalIgnoreCase)
        || svg.Contains("<!ENTITY", StringComparison.OrdinalIgnoreCase)
        || svg.Contains("xml-stylesheet", StringComparison.OrdinalIgnoreCase)
        || svg.Contains("xml:base", StringComparison.Ordinal)
        || svg.Contains('&', StringComparison.Ordinal)
        || svg.Contains('\\', StringComparison.Ordinal)
        || OutsideUrl().IsMatch(svg);

    // Reads one picture (the file's or one it holds) and takes out what reaches outside it.
    private static string Clean(string svg, Reading reading)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(svg), settings);
        var document = XDocument.Load(reader, LoadOptions.PreserveWhitespace);
        var elements = document.Descendants().ToList();
        foreach (var instruction in document.DescendantNodes().OfType<XProcessingInstruction>().ToList())
        {
            if (instruction.Target.Equals("xml-stylesheet", StringComparison.OrdinalIgnoreCase))
            {
                instruction.Remove();
                reading.Removed = true;
            }
        }

        foreach (var element in elements)
        {
            var local = element.Name.LocalName;
            foreach (var attribute in element.Attributes().ToList())
            {
                var name = attribute.Name.LocalName;
                if (name == "href")
                {
                    CleanReference(attribute, local == "image", reading);
                }
                else if (name == "base" && attribute.Name.Namespace == XNamespace.Xml)
                {
                    attribute.Remove();
                    reading.Removed = true;
                }
                else if (CleanCss(attribute.Value, reading) is not { } kept)
                {
                    attribute.Remove();
                }
                else if (!ReferenceEquals(kept, attribute.Value))
                {
                    attribute.Value = kept;
                }
            }

            if (local == "style")
            {
                var css = element.Value;
                if (CleanCss(css, reading) is var kept && !ReferenceEquals(kept, css))
                {
                    element.Value = kept ?? string.Empty;
                }
            }
        }

        return document.ToString(SaveOptions.DisableFormatting);
    }

    // An href: a fragment of this picture stays; a data: image is checked; anything else is taken out.
    private static void CleanReference(XAttribute attribute, bool image, Reading reading)
    {
        var value = attribute.Value.Trim();
        if (value.StartsWith('#'))
        {
            return;
        }

        if (image && DataImage(value, reading) is { } kept)
        {
            attribute.Value = kept;
            return;
        }

        attribute.Remove();
        reading.Removed = true;
    }

    // A data: image written again in one plain form (so what is drawn is exactly what was checked), or
    // null when it cannot be checked: a raster image is measured, anything else is read as an SVG picture.
    private static string? DataImage(string value, Reading reading)
    {
        var match = DataUrl().Match(value);
        if (!match.Success)
        {
            return null;
        }

        byte[] bytes;
        try
        {
            var data = Uri.UnescapeDataString(match.Groups["data"].Value);
            bytes = match.Groups["base64"].Success ? Convert.FromBase64String(data) : Encoding.UTF8.GetBytes(data);
        }
        catch (FormatException)
        {
            return null;
        }

        var type = match.Groups["type"].Value.Trim();
        if (!type.Contains("svg", StringComparison.OrdinalIgnoreCase))
        {
            using var encoded = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(encoded);
            if (codec is not null)
            {
                return $"data:{type};base64,{Convert.ToBase64String(bytes)}";
            }
        }

        try
        {
            var text = Clean(new UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF'), reading);
            return "data:image/svg+xml;base64," + Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is XmlException or DecoderFallbackException)
        {
            return null;
        }
    }

    // CSS text (a style sheet, a style or presentation attribute) as it may stay, or null when it is to
    // go as a whole: escapes are read as the CSS reader reads them, so "u\72l(" is a url( too.
    private static string? CleanCss(string text, Reading reading)
    {
        var plain = text.Contains('\\', StringComparison.Ordinal) ? CssEscape().Replace(text, Unescape) : text;
        if (!Import().IsMatch(plain) && !OutsideUrl().IsMatch(plain))
        {
            return text;
        }

        reading.Removed = true;
        return plain == text ? OutsideUrl().Replace(Import().Replace(text, string.Empty), "none") : null;
    }

    private static string Unescape(Match escape)
    {
        if (escape.Groups["hex"].Success)
        {
            var code = int.Parse(escape.Groups["hex"].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return code is 0 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF) ? "\uFFFD" : char.ConvertFromUtf32(code);
        }

        return escape.Groups["char"].Value is "\n" or "\r" or "\f" ? string.Empty : escape.Groups["char"].Value;
    }

    // url(...) naming anything but a fragment of this picture.
    [GeneratedRegex(@"url\(\s*(?!['""]?\s*#)[^)]*\)", RegexOptions.IgnoreCase)]
    private static partial Regex OutsideUrl();

    [GeneratedRegex(@"@import[^;]*;?", RegexOptions.IgnoreCase)]
    private static partial Regex Import();

    [GeneratedRegex(@"\\(?:(?<hex>[0-9A-Fa-f]{1,6})(?:\r\n|[ \t\r\n\f])?|(?<char>[\s\S]))")]
    private static partial Regex CssEscape();

    [GeneratedRegex(@"^data:(?<type>[^,;]*)(?:;[^,;]*)*?(?<base64>;base64)?,(?<data>[\s\S]*)$", RegexOptions.IgnoreCase)]
    private static partial Regex DataUrl();

    private sealed class Reading
    {
        public bool Removed { get; set; }
    }
}
