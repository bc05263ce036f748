/*
 * Decodes a screenshot file once, derives a letterbox from its pixel size, and lets a test read
 * colours by canvas point or by raw pixel, then compare them with Near.
 */
using Lumo.Platform.Ui;
using SkiaSharp;

namespace Lumo.Window.Tests.Support;

/// <summary>A screenshot read back, sampled in canvas units through the same letterbox the game uses.</summary>
public sealed class Screenshot
{
    private readonly SKBitmap bitmap;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a PNG file");
        Letterbox = Letterbox.For(bitmap.Width, bitmap.Height);
    }

    public int Width => bitmap.Width;

    public int Height => bitmap.Height;

    public Letterbox Letterbox { get; }

    /// <summary>The pixel at a point of the 1080 x 1920 canvas.</summary>
    public (int R, int G, int B) AtCanvas(float x, float y)
    {
        // A rectangle of no size carries the point through the letterbox; the casts below drop the
        // fraction, so 10.9 reads pixel 10.
        var r = Letterbox.ToWindow(new RectF(x, y, 0, 0));
        return At((int)r.X, (int)r.Y);
    }

    public (int R, int G, int B) At(int x, int y)
    {
        var c = bitmap.GetPixel(x, y);
        return (c.Red, c.Green, c.Blue);
    }

    public static void Near((int R, int G, int B) expected, (int R, int G, int B) actual, string where, int tolerance = 14)
    {
        // Each channel must pass alone, limits included: at tolerance 14, an expected 100 accepts
        // 86 to 114, and one channel outside fails the test.
        var close = Math.Abs(expected.R - actual.R) <= tolerance
            && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(close, $"{where}: expected about {expected}, found {actual}");
    }
}
