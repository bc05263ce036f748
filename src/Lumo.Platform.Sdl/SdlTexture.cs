using SDL;

namespace Lumo.Platform.Sdl;

/// <summary>A texture of the renderer, holding one trimmed picture raster.</summary>
public sealed unsafe class SdlTexture(SDL_Texture* handle)
{
    internal SDL_Texture* Handle { get; } = handle;
}
