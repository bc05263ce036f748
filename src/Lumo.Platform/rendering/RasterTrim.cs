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

    /// <summary>
    /// Where the trimmed rectangle goes when the whole picture is stretched into <paramref name="box"/>. A
    /// raster made for the box's size (its sides within half a pixel of the box's) goes on whole pixels,
    /// one of its pixels to one of the window's: as sharp as it was rasterised, and every picture drawn
    /// alike, so a software renderer (Mesa's) never stops a frame to build drawing code for an odd
    /// fraction of a scale. Pictures in one box move together.
    /// </summary>
    public RectF Place(RectF box, bool flipX, bool flipY)
    {
        var left = flipX ? Width - X - TrimWidth : X;
        var top = flipY ? Height - Y - TrimHeight : Y;
        if (MathF.Abs(box.W - Width) <= 0.5f && MathF.Abs(box.H - Height) <= 0.5f)
        {
            return new RectF(MathF.Round(box.X) + left, MathF.Round(box.Y) + top, TrimWidth, TrimHeight);
        }

        var sx = box.W / Width;
        var sy = box.H / Height;
        return new RectF(box.X + (left * sx), box.Y + (top * sy), TrimWidth * sx, TrimHeight * sy);
    }
}
