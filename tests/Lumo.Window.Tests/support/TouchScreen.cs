using SDL;
using static SDL.SDL3;

namespace Lumo.Window.Tests.Support;

/// <summary>
/// A touch screen on the hosted game's window: its fingers are put on SDL's queue as SDL sends a real
/// screen's, each with the time it was stamped with when one is given.
/// </summary>
public sealed unsafe class TouchScreen
{
    // Not 1, 2, ...: a system numbers its devices and fingers as it likes.
    private static readonly SDL_TouchID Device = (SDL_TouchID)0x7a11;
    private const ulong FirstFinger = 40;

    private readonly HostedGame hosted;

    public TouchScreen(HostedGame hosted)
    {
        this.hosted = hosted;
        hosted.Host.TakeAsTouchScreen(Device);
    }

    public void Down(int finger, string element, ulong at = 0) => Push(SDL_EventType.SDL_EVENT_FINGER_DOWN, finger, element, at);

    public void Move(int finger, string element, ulong at = 0) => Push(SDL_EventType.SDL_EVENT_FINGER_MOTION, finger, element, at);

    public void Up(int finger, string element, ulong at = 0) => Push(SDL_EventType.SDL_EVENT_FINGER_UP, finger, element, at);

    /// <summary>A finger's touch the system takes back (for instance for a gesture of its own).</summary>
    public void Cancel(int finger, string element) => Push(SDL_EventType.SDL_EVENT_FINGER_CANCELED, finger, element, 0);

    /// <summary>A finger put on the centre of an element and lifted there.</summary>
    public void Tap(string element)
    {
        Down(1, element);
        Up(1, element);
    }

    /// <summary>A finger put on a point of the window and lifted there.</summary>
    public void Tap(float x, float y)
    {
        Push(SDL_EventType.SDL_EVENT_FINGER_DOWN, 1, x, y, 0);
        Push(SDL_EventType.SDL_EVENT_FINGER_UP, 1, x, y, 0);
    }

    private void Push(SDL_EventType type, int finger, string element, ulong at)
    {
        var (x, y) = hosted.Centre(element);
        Push(type, finger, x, y, at);
    }

    /// <summary>An event of a finger at a point of the window, given in fractions of it as SDL gives them.</summary>
    private void Push(SDL_EventType type, int finger, float x, float y, ulong at)
    {
        var e = default(SDL_Event);
        e.tfinger.type = type;
        e.tfinger.timestamp = at;
        e.tfinger.touchID = Device;
        e.tfinger.fingerID = (SDL_FingerID)(FirstFinger + (ulong)finger);
        e.tfinger.x = x / hosted.Game.Screen.Width;
        e.tfinger.y = y / hosted.Game.Screen.Height;
        e.tfinger.pressure = type is SDL_EventType.SDL_EVENT_FINGER_UP or SDL_EventType.SDL_EVENT_FINGER_CANCELED ? 0f : 1f;
        e.tfinger.windowID = SDL_GetWindowID(hosted.Window);
        if (!SDL_PushEvent(&e))
        {
            throw new InvalidOperationException($"SDL took no event: {SDL_GetError()}");
        }
    }
}
