using SDL;

namespace Lumo.Platform.Sdl;

/// <summary>
/// A touch screen's fingers: each one is a pointer of its own, pressing, showing the press and clicking as
/// the mouse does, and hides the focus ring as the mouse does. A finger on the thumbnail is the
/// thumbnail's.
/// </summary>
public sealed partial class SdlHost
{
    /// <summary>
    /// For tests: fingers of <paramref name="device"/> put on SDL's queue are taken as a touch screen's,
    /// though SDL has no such device.
    /// </summary>
    public void TakeAsTouchScreen(SDL_TouchID device) => pointers.TakeAsTouchScreen(device);

    private void Touch(GameWorld game, SDL_EventType type, in SDL_TouchFingerEvent finger)
    {
        if (!pointers.IsScreenTouch(finger))
        {
            return;
        }

        game.Keyboard.PointerUsed();
        if (!ThumbnailTakes(game, type, finger))
        {
            pointers.Finger(game.Dispatcher, type, finger, Mapping);
        }
    }
}
