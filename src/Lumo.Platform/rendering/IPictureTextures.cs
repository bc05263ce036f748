namespace Lumo.Platform.Rendering;

/// <summary>Makes and frees the drawing back end's textures for <see cref="PictureCache{TTexture}"/>.</summary>
public interface IPictureTextures<TTexture>
    where TTexture : class
{
    /// <summary>A texture holding the trimmed part of the raster, or null when the back end could not make one.</summary>
    TTexture? Create(PictureRaster raster);

    void Destroy(TTexture texture);
}
