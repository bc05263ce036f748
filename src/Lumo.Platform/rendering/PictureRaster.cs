using System.Buffers;

namespace Lumo.Platform.Rendering;

/// <summary>A picture rasterised at one size: premultiplied RGBA bytes (R, G, B, A in memory) and its trim.</summary>
public sealed class PictureRaster(byte[] pixels, RasterTrim trim)
{
    /// <summary>
    /// Width x Height pixels, row after row, 4 bytes each (the array may be longer). Only valid until the
    /// next rasterisation, or for pixels of its own until <see cref="Release"/>.
    /// </summary>
    public byte[] Pixels { get; } = pixels;

    public RasterTrim Trim { get; } = trim;

    public int Stride => Trim.Width * 4;

    /// <summary>Whether the pixels were taken from the shared pool and go back to it on release.</summary>
    internal bool Rented { get; set; }

    /// <summary>Hands pixels taken from the shared pool back to it; nothing for any other raster.</summary>
    public void Release()
    {
        if (Rented)
        {
            Rented = false;
            ArrayPool<byte>.Shared.Return(Pixels);
        }
    }
}
