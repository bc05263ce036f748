using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>Hands addresses to the system's browser through SDL, without a shell in between.</summary>
public sealed class SdlUrlOpener : IUrlOpener
{
    public bool Open(string url, out string? error)
    {
        if (SDL_OpenURL(url))
        {
            error = null;
            return true;
        }

        error = SDL_GetError() ?? "the browser could not be started";
        return false;
    }
}
