using System.Globalization;

namespace Lumo.Floor;

/// <summary>
/// One picture as a screen draws it: its SVG file, its box in pixels, its tint (colour already scaled by
/// its alpha) and flips. A file of layers has one a line, tab-separated, back to front.
/// </summary>
internal sealed record Layer(string File, float X, float Y, float W, float H, float R, float G, float B, float A, bool FlipX, bool FlipY)
{
    public static List<Layer> Read(string list) =>
        [.. System.IO.File.ReadLines(list).Where(l => l.Length > 0).Select(Parse)];

    private static Layer Parse(string line)
    {
        var p = line.Split('\t');
        float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
        return new Layer(p[0], F(1), F(2), F(3), F(4), F(5), F(6), F(7), F(8), p[9] == "1", p[10] == "1");
    }
}
