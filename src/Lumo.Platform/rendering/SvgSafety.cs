using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using SkiaSharp;

namespace Lumo.Platform.Rendering;

/// <summary>
/// Keeps a picture to itself and within bounds. Before an SVG file is drawn, everything in it that would
/// reach outside it (a reference to another file or a network address, a style sheet import or
/// instruction, an external base) is taken out, also where CSS escapes spell it, so no picture opens a
/// connection or reads a file of the machine. References inside the picture (<c>#id</c>) stay, and so do
/// inline <c>data:</c> images: a raster one as it is, an SVG one checked as strictly as a file, at any
/// depth; one that is neither is taken out. Documents with a DTD (entities) are refused.
/// </summary>
/// <remarks>
/// The bounds are generous (the game's own art peaks at 37 KB and 333 elements, with no filters): a file
/// of at most <see cref="MaxBytes"/>, at most <see cref="MaxElements"/> elements counted with those of the
/// pictures it holds, at most <see cref="MaxSide"/> px on a side (the pictures and raster images it holds
/// too), and filters that reach no further than the picture itself: no region or primitive number
/// (x, y, width, height, stdDeviation, dx, dy, radius, scale) larger than the picture's larger side.
/// A picture past them is not drawn.
/// </remarks>
public static partial class SvgSafety
{
    /// <summary>The largest picture file: 2 MB.</summary>
    public const long MaxBytes = 2 * 1024 * 1024;

    /// <summary>The most elements a picture may have, those of the pictures it holds included.</summary>
    public const int MaxElements = 20_000;

    /// <summary>The longest side of a picture, or of a picture or raster image it holds, in px.</summary>
    public const int MaxSide = 4096;

    private static readonly string[] FilterNumbers = ["x", "y", "width", "height", "stdDeviation", "dx", "dy", "radius", "scale"];

    /// <summary>The picture's text with every outside reference removed, and whether it is within bounds.</summary>
    /// <exception cref="XmlException">The file is not well-formed XML, or has a DTD.</exception>
    public static CheckedPicture Check(string svg)
    {
        // Most pictures name nothing outside themselves and hold no filter: those are not parsed an extra time.
        if (!NeedsReading(svg))
        {
            return new CheckedPicture(svg, false, null);
        }

        var reading = new Reading();
        var text = Clean(svg, reading, nested: false);
        return new CheckedPicture(text, reading.Removed, reading.TooLarge);
    }

    /// <summary>Why a picture of this size is past the bounds, or null.</summary>
    public static string? SizeProblem(float width, float height, bool nested = false) =>
        width > MaxSide || height > MaxSide
            ? string.Create(CultureInfo.InvariantCulture, $"{(nested ? "a picture it holds is" : "it is")} {width:0.#} x {height:0.#} px (a picture may be at most {MaxSide} px on a side)")
            : null;

    /// <summary>Why a file of this length is past the bounds, or null.</summary>
    public static string? LengthProblem(long bytes) =>
        bytes > MaxBytes
            ? string.Create(CultureInfo.InvariantCulture, $"it is {bytes} bytes long (a picture may have at most {MaxBytes / 1048576} MB)")
            : null;

    private static bool NeedsReading(string svg) =>
        svg.Contains("href", StringComparison.OrdinalIgnoreCase)
        || svg.Contains("@import", StringComparison.OrdinalIgnoreCase)
        || svg.Contains("<!DOCTYPE", StringComparison.OrdinalIgnoreCase)
        || svg.Contains("<!ENTITY", StringComparison.OrdinalIgnoreCase)
        || svg.Contains("xml-stylesheet", StringComparison.OrdinalIgnoreCase)
        || svg.Contains("xml:base", StringComparison.Ordinal)
        || svg.Contains("filter", StringComparison.OrdinalIgnoreCase)
        || svg.Contains('&', StringComparison.Ordinal)
        || svg.Contains('\\', StringComparison.Ordinal)
        || svg.AsSpan().Count('<') > MaxElements
        || OutsideUrl().IsMatch(svg);

    // Reads one picture (the file's or one it holds), takes out what reaches outside it and checks its bounds.
    private static string Clean(string svg, Reading reading, bool nested)
    {
        // A picture of too many elements is refused before its tree is built.
        if (svg.AsSpan().Count('<') > MaxElements - reading.Elements && CountElements(svg) > MaxElements - reading.Elements)
        {
            reading.TooLarge ??= string.Create(CultureInfo.InvariantCulture, $"it has more than {MaxElements} elements (those of the pictures it holds counted in)");
            return svg;
        }

        using var reader = SafeXml.Reader(svg);
        var document = XDocument.Load(reader, LoadOptions.PreserveWhitespace);
        var elements = document.Descendants().ToList();
        reading.Elements += elements.Count;
        var side = document.Root is { } root ? Side(root, reading, nested) : MaxSide;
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
            if (reading.TooLarge is not null)
            {
                return svg;
            }

            var local = element.Name.LocalName;
            var filter = local == "filter" || local.StartsWith("fe", StringComparison.Ordinal);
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

                if (filter && FilterNumbers.Contains(name) && Reach(attribute.Value) is var reach && reach > side)
                {
                    reading.TooLarge ??= string.Create(CultureInfo.InvariantCulture, $"a filter in {(nested ? "a picture it holds" : "it")} reaches {reach:0.#}, further than the picture's own size ({side:0.#})");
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

    private static int CountElements(string svg)
    {
        using var reader = SafeXml.Reader(svg);
        var count = 0;
        while (reader.Read())
        {
            count += reader.NodeType == XmlNodeType.Element ? 1 : 0;
        }

        return count;
    }

    // The picture's larger side in its own units (what its filters are measured in); a size past the
    // bounds is noted.
    private static float Side(XElement root, Reading reading, bool nested)
    {
        var box = Numbers((string?)root.Attribute("viewBox") ?? string.Empty);
        var width = Length((string?)root.Attribute("width")) ?? (box.Count == 4 ? box[2] : null);
        var height = Length((string?)root.Attribute("height")) ?? (box.Count == 4 ? box[3] : null);
        reading.TooLarge ??= SizeProblem(width ?? 0, height ?? 0, nested);
        return box.Count == 4 ? Math.Max(box[2], box[3]) : width is null && height is null ? MaxSide : Math.Max(width ?? 0, height ?? 0);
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
                reading.TooLarge ??= SizeProblem(codec.Info.Width, codec.Info.Height, nested: true);
                return $"data:{type};base64,{Convert.ToBase64String(bytes)}";
            }
        }

        try
        {
            var text = Clean(new UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF'), reading, nested: true);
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

    // The largest number in an attribute, a percentage taken as a fraction.
    private static float Reach(string value)
    {
        var reach = 0f;
        foreach (Match number in Number().Matches(value))
        {
            if (float.TryParse(number.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            {
                reach = Math.Max(reach, Math.Abs(number.Groups[2].Success ? v / 100 : v));
            }
        }

        return reach;
    }

    private static List<float> Numbers(string text) =>
        [.. text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries)
            .Select(t => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : float.NaN)
            .Where(float.IsFinite)];

    // A length in px, or null for none or one in units relative to something else (%, em).
    private static float? Length(string? text)
    {
        var match = LengthPattern().Match(text ?? string.Empty);
        if (!match.Success || !float.TryParse(match.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            return null;
        }

        return value * match.Groups[2].Value switch
        {
            "in" => 96f,
            "cm" => 96f / 2.54f,
            "mm" => 96f / 25.4f,
            "pt" => 4f / 3f,
            "pc" => 16f,
            _ => 1f,
        };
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

    [GeneratedRegex(@"([+-]?(?:\d+\.?\d*|\.\d+)(?:[eE][+-]?\d+)?)(%)?")]
    private static partial Regex Number();

    [GeneratedRegex(@"^\s*([+-]?(?:\d+\.?\d*|\.\d+)(?:[eE][+-]?\d+)?)\s*(px|in|cm|mm|pt|pc)?\s*$")]
    private static partial Regex LengthPattern();

    private sealed class Reading
    {
        public int Elements { get; set; }

        public bool Removed { get; set; }

        public string? TooLarge { get; set; }
    }
}
