using System.Buffers;

namespace Lumo.Platform.Rendering;

/// <summary>A picture rasterised at one size: premultiplied RGBA bytes (R, G, B, A in memory) and its trim.</summary>
public sealed class PictureRaster(byte[] pixels, RasterTrim trim)
{
    /// <summary>
    /// Width x Height pixels, row after row, 4 bytes each (the array may be longer). Only valid until the
    /// next rasterisation, or for pixels taken from a pool until <see cref="Release"/>.
    /// </summary>
    public byte[] Pixels { get; } = pixels;

    public RasterTrim Trim { get; } = trim;

    public int Stride => Trim.Width * 4;

    // The pool the pixels were taken from, to go back to on release; null for pixels of no pool.
    internal ArrayPool<byte>? Pool { get; set; }

    /// <summary>Hands pixels taken from a pool back to it; nothing for any other raster.</summary>
    public void Release()
    {
        if (Pool is { } pool)
        {
            Pool = null;
            pool.Return(Pixels);
        }
    }
}
