using Lumo.Platform.Ui;

namespace Lumo.Platform.Rendering;

/// <summary>
/// A picture rasterised at one size. The texture holds only the trimmed rectangle; the full size is kept
/// so that it still lands in place when stretched into any box.
/// </summary>
public sealed class CachedPicture<TTexture>(string path, RasterTrim trim, TTexture? texture)
    where TTexture : class
{
    public string Path { get; } = path;

    public RasterTrim Trim { get; } = trim;

    /// <summary>The size the picture was rasterised at, before trimming.</summary>
    public int Width => Trim.Width;

    public int Height => Trim.Height;

    /// <summary>Null for a picture that is transparent all over at this size: there is nothing to draw.</summary>
    public TTexture? Texture { get; } = texture;

    internal long LastUsed { get; set; }

    /// <summary>Where the texture goes when the whole picture is stretched into <paramref name="box"/>.</summary>
    public RectF Place(RectF box, bool flipX, bool flipY) => Trim.Place(box, flipX, flipY);
}
