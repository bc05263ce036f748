using SDL;

namespace Lumo.Platform.Sdl;

/// <summary>
/// A texture of the renderer, holding one trimmed picture raster of <paramref name="width"/> x
/// <paramref name="height"/> pixels at its top left; the texture itself may be a pixel wider or taller
/// (see <see cref="SdlTextures"/>), so it is drawn from <see cref="Source"/>.
/// </summary>
public sealed unsafe class SdlTexture(SDL_Texture* handle, int width, int height)
{
    internal SDL_Texture* Handle { get; } = handle;

    /// <summary>The picture's own pixels in the texture.</summary>
    internal SDL_FRect Source { get; } = new() { w = width, h = height };
}
