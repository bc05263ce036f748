using Lumo.Platform.Ui;

namespace Lumo.Platform.Sdl;

/// <summary>Where window coordinates land on the canvas: the window's pixel size and its pixels per point.</summary>
internal readonly record struct WindowMapping(int PixelWidth, int PixelHeight, float PixelsPerPointX, float PixelsPerPointY)
{
    /// <summary>A point in window coordinates (points), as mouse events give it.</summary>
    public (float X, float Y) FromPoints(float x, float y) => FromPixels(x * PixelsPerPointX, y * PixelsPerPointY);

    /// <summary>A point as fractions of the window, as finger events give it.</summary>
    public (float X, float Y) FromFractions(float x, float y) => FromPixels(x * PixelWidth, y * PixelHeight);

    private (float X, float Y) FromPixels(float x, float y) => Letterbox.For(PixelWidth, PixelHeight).ToCanvas(x, y);
}
