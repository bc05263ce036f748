using Lumo.Platform.Objects;
using SDL;

namespace Lumo.Platform.Sdl;

/// <summary>
/// The pictures folder at hand: the O key opens it at any time, and a press on the thumbnail of a picture
/// just saved opens it too. The thumbnail takes a press while it shows (the host draws it, so the host
/// knows), and that press's release is its own as well; nothing of either reaches the screen under it.
/// </summary>
public sealed unsafe partial class SdlHost
{
    // The press the thumbnail took: the mouse's, or a finger's.
    private bool thumbnailHeldByMouse;
    private SDL_FingerID? thumbnailFinger;

    /// <summary>Hands the pictures folder's address to the system's file manager; a test may give an opener of its own.</summary>
    public IUrlOpener FolderOpener { get; set; } = new SdlUrlOpener("file manager");

    /// <summary>O alone: the key that opens the pictures folder, on any screen and whatever shows.</summary>
    private static bool IsPicturesKey(in SDL_KeyboardEvent key) =>
        key.key == SDL_Keycode.SDLK_O && (key.mod & (SDL_Keymod.SDL_KMOD_CTRL | SDL_Keymod.SDL_KMOD_ALT | SDL_Keymod.SDL_KMOD_GUI)) == 0;

    /// <summary>Whether the thumbnail takes this press or release of the mouse's left button; its release over it opens the folder.</summary>
    private bool ThumbnailTakes(GameWorld game, in SDL_MouseButtonEvent button)
    {
        if (button.Button != SDLButton.SDL_BUTTON_LEFT)
        {
            return false;
        }

        var (x, y) = Mapping.FromPoints(button.x, button.y);
        if (button.down)
        {
            thumbnailHeldByMouse = IsOnThumbnail(x, y);
            return thumbnailHeldByMouse;
        }

        if (!thumbnailHeldByMouse)
        {
            return false;
        }

        thumbnailHeldByMouse = false;
        OpenIfOver(game, x, y);
        return true;
    }

    /// <summary>Whether the thumbnail takes this touch of a touch screen; a finger lifted over it opens the folder.</summary>
    private bool ThumbnailTakes(GameWorld game, SDL_EventType type, in SDL_TouchFingerEvent finger)
    {
        var (x, y) = Mapping.FromFractions(finger.x, finger.y);
        if (type == SDL_EventType.SDL_EVENT_FINGER_DOWN)
        {
            if (thumbnailFinger is not null || !IsOnThumbnail(x, y))
            {
                return false;
            }

            thumbnailFinger = finger.fingerID;
            return true;
        }

        if (thumbnailFinger != finger.fingerID)
        {
            return false;
        }

        thumbnailFinger = null;
        if (type == SDL_EventType.SDL_EVENT_FINGER_UP)
        {
            OpenIfOver(game, x, y);
        }

        return true;
    }

    /// <summary>The window lost the pointer: a press the thumbnail holds ends without opening anything.</summary>
    private void LetGoOfThumbnail()
    {
        thumbnailHeldByMouse = false;
        thumbnailFinger = null;
    }

    /// <summary>Whether a canvas point is on the thumbnail of a saved picture as it shows at this frame.</summary>
    private bool IsOnThumbnail(float x, float y) =>
        outcomeTexture is not null && outcomeShown is { Saved: true } outcome
        && FeedbackNow - outcomeFrom < ShowNanoseconds && outcome.Place.Contains(x, y);

    private void OpenIfOver(GameWorld game, float x, float y)
    {
        if (outcomeShown is { Saved: true } outcome && outcome.Place.Contains(x, y))
        {
            game.OpenPicturesFolder(FolderOpener);
        }
    }
}
