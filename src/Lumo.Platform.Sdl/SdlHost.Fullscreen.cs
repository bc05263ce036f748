using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>
/// Fullscreen: F11 and Alt+Enter switch between the window and the desktop's fullscreen. While fullscreen
/// the window's size is the display's, so the game's own size requests wait until the player leaves it,
/// and leaving it puts the window back where it was.
/// </summary>
public sealed unsafe partial class SdlHost
{
    // Whether the game asked for fullscreen, and where the window was before, to come back to.
    private bool fullScreen;
    private (int X, int Y, int W, int H) windowedPlace;

    // Frames a window left as it was after leaving fullscreen is given before the game sizes it again.
    private const int ComingBackFrames = 60;

    // The window's size in points when it left fullscreen, until it has come back to its own.
    private (int W, int H)? comingBackFrom;

    /// <summary>Whether the game is in fullscreen, as the player (or a kept place) asked for.</summary>
    public bool IsFullScreen => fullScreen;

    /// <summary>Switches between the window and fullscreen on the display the window is on.</summary>
    public void ToggleFullscreen() => SetFullScreen(!IsFullScreen);

    private void SetFullScreen(bool on)
    {
        if (on)
        {
            if (!fullScreen)
            {
                windowedPlace = WindowRect();
            }

            // No mode of its own: the display stays as the desktop has it, and the canvas is letterboxed in it.
            SDL_SetWindowFullscreenMode(window, null);
            SDL_SetWindowFullscreen(window, true);
        }
        else
        {
            SDL_SetWindowFullscreen(window, false);
            if (fullScreen)
            {
                // What the window system did with the window meanwhile is undone: it comes back as it was.
                SDL_SetWindowSize(window, windowedPlace.W, windowedPlace.H);
                SDL_SetWindowPosition(window, windowedPlace.X, windowedPlace.Y);
                comingBackFrom = pointSize;
                sameSizeFrames = 0;
            }
        }

        fullScreen = on;
        mustRedraw = true;
    }

    /// <summary>
    /// Whether the game's size requests are dropped this frame: in fullscreen, and after it until the
    /// window has its own size back (the window system may take a few frames, and a request meanwhile
    /// would size the window from the fullscreen one). A window that changed and held, or that stayed as
    /// it was a good while, is taken as back.
    /// </summary>
    private bool DropsSizeRequests()
    {
        if (fullScreen)
        {
            return true;
        }

        if (comingBackFrom is not { } from)
        {
            return false;
        }

        var back = pointSize == (windowedPlace.W, windowedPlace.H)
            || (pointSize != from && sameSizeFrames >= sizeRequests.SettleFrames)
            || sameSizeFrames >= ComingBackFrames;
        if (back)
        {
            comingBackFrom = null;
        }

        return !back;
    }

    /// <summary>F11, and Alt+Enter (the only key the game takes with Alt).</summary>
    private static bool IsFullscreenKey(SDL_KeyboardEvent key)
    {
        var others = key.mod & (SDL_Keymod.SDL_KMOD_CTRL | SDL_Keymod.SDL_KMOD_GUI);
        var alt = (key.mod & SDL_Keymod.SDL_KMOD_ALT) != 0;
        return others == 0 && key.key switch
        {
            SDL_Keycode.SDLK_F11 => !alt,
            SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => alt,
            _ => false,
        };
    }

    /// <summary>The window's place and size in the desktop's coordinates.</summary>
    private (int X, int Y, int W, int H) WindowRect()
    {
        int x, y, w, h;
        SDL_GetWindowPosition(window, &x, &y);
        SDL_GetWindowSize(window, &w, &h);
        return (x, y, w, h);
    }

    /// <summary>Where the window is kept as being: in fullscreen, the place it comes back to.</summary>
    private (int X, int Y, int W, int H, bool FullScreen) Where()
    {
        var (x, y, w, h) = fullScreen ? windowedPlace : WindowRect();
        return (x, y, w, h, fullScreen);
    }
}
