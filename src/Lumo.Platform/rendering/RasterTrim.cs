using Lumo.Platform.Ui;

namespace Lumo.Platform.Rendering;

/// <summary>
/// The size a picture was rasterised at, and the smallest rectangle of it (X, Y, TrimWidth, TrimHeight)
/// that holds every pixel that is not fully transparent. Textures hold only that rectangle.
/// </summary>
public readonly record struct RasterTrim(int Width, int Height, int X, int Y, int TrimWidth, int TrimHeight)
{
    /// <summary>Whether the whole raster is transparent.</summary>
    public bool IsEmpty => TrimWidth == 0 || TrimHeight == 0;

    /// <summary>Where the trimmed rectangle goes when the whole picture is stretched into <paramref name="box"/>.</summary>
    public RectF Place(RectF box, bool flipX, bool flipY)
    {
        var sx = box.W / Width;
        var sy = box.H / Height;
        var left = flipX ? Width - X - TrimWidth : X;
        var top = flipY ? Height - Y - TrimHeight : Y;
        return new RectF(box.X + (left * sx), box.Y + (top * sy), TrimWidth * sx, TrimHeight * sy);
    }
}
