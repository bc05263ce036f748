using System.Text;
using SkiaSharp;

namespace Lumo.Window.Tests.Support;

/// <summary>Pieces of the pictures and style sheets the hostile-file tests write.</summary>
public static class HostileFiles
{
    /// <summary>A red square that fills a 40 x 40 picture.</summary>
    public const string Red = """<rect width="40" height="40" fill="#ff0000"/>""";

    /// <summary>A 40 x 40 picture of the given content, with whatever comes before its root.</summary>
    public static string SvgText(string content, string before = "", string size = """width="40" height="40" viewBox="0 0 40 40" """) =>
        $"""{before}<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" {size}>{content}</svg>""";

    public static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>A blue PNG of the given size.</summary>
    public static byte[] BluePng(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.Blue);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>
    /// The one-scene game in an assets folder, with one element a cell, each with its own style sheet and
    /// picture, four to a row of the screen.
    /// </summary>
    public static void WriteCells(string assets, IReadOnlyList<(string Picture, string Sheet, string Element)> cells)
    {
        var elements = new StringBuilder();
        for (var i = 0; i < cells.Count; i++)
        {
            elements.Append(FormattableString.Invariant(
                $"""<StyleSheet src="{cells[i].Sheet}"/><Element name="{cells[i].Element}" style="left: {60 + (250 * (i % 4))}px; top: {60 + (250 * (i / 4))}px; width: 200px; height: 200px; background-image: url({cells[i].Picture})"/>"""));
        }

        TestGameFiles.Write(assets, TestGameFiles.Document(elements.ToString()));
    }

    /// <summary>The middle of cell <paramref name="i"/> on the screenshot.</summary>
    public static (int R, int G, int B) CellMiddle(Screenshot screen, int i) => screen.AtCanvas(160 + (250 * (i % 4)), 160 + (250 * (i / 4)));

    /// <summary>The warnings of a run, in order of their text.</summary>
    public static IEnumerable<string> Warnings(AppResult result) =>
        result.Output.Split('\n').Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
}
