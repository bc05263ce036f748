namespace Lumo.Platform.Rendering;

/// <summary>A picture rasterised at one size: premultiplied RGBA bytes (R, G, B, A in memory) and its trim.</summary>
public sealed class PictureRaster(byte[] pixels, RasterTrim trim)
{
    /// <summary>Width x Height pixels, row after row, 4 bytes each. Only valid until the next rasterisation.</summary>
    public byte[] Pixels { get; } = pixels;

    public RasterTrim Trim { get; } = trim;

    public int Stride => Trim.Width * 4;
}
