using Lumo.Platform.Ui;
using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>
/// The mouse's left button and a touch screen's fingers as the dispatcher's pointers: 0 for the mouse,
/// 1, 2, ... for fingers in the order they touch, each pressing, capturing and clicking on its own.
/// Presses whose release can no longer come are let go of without a click. The host hands on no mouse
/// event SDL makes of a touch (their <c>which</c> is <c>SDL_TOUCH_MOUSEID</c>), so a touch counts once.
/// </summary>
internal sealed unsafe class SdlPointers
{
    // The real button must be seen up this many frames before a press after a lost release counts as
    // new, so a release still on its way is not taken for one.
    private const int LostReleaseUpFrames = 2;

    private readonly Dictionary<SDL_FingerID, int> fingers = [];
    private readonly HashSet<SDL_TouchID> screensForTests = [];
    private bool mouseHeld;
    private bool releaseLost;
    private int realUpFrames;
    private bool droppedPressPassedOn;

    public void MouseButton(EventDispatcher dispatcher, in SDL_MouseButtonEvent button, WindowMapping mapping)
    {
        if (button.Button != SDLButton.SDL_BUTTON_LEFT)
        {
            return;
        }

        var (x, y) = mapping.FromPoints(button.x, button.y);
        if (button.down)
        {
            releaseLost = false;
            mouseHeld = true;
            dispatcher.PointerDown(x, y, 0, button.timestamp);
            return;
        }

        if (releaseLost)
        {
            // With the button seen up a while, this is the release of a press that SDL dropped (one
            // quicker than a frame); otherwise it is the lost release itself, come after all.
            if (realUpFrames >= LostReleaseUpFrames && !droppedPressPassedOn)
            {
                dispatcher.PointerDown(x, y, 0, button.timestamp);
            }

            releaseLost = false;
        }

        mouseHeld = false;
        dispatcher.PointerUp(x, y, 0, button.timestamp);
    }

    /// <summary>A touch screen's finger down, up or taken back by the system (see <see cref="IsScreenTouch"/>).</summary>
    public void Finger(EventDispatcher dispatcher, SDL_EventType type, in SDL_TouchFingerEvent finger, WindowMapping mapping)
    {
        var (x, y) = mapping.FromFractions(finger.x, finger.y);
        if (type == SDL_EventType.SDL_EVENT_FINGER_DOWN)
        {
            var id = 1;
            while (fingers.ContainsValue(id))
            {
                id++;
            }

            fingers[finger.fingerID] = id;
            dispatcher.PointerDown(x, y, id, finger.timestamp);
        }
        else if (fingers.Remove(finger.fingerID, out var id))
        {
            if (type == SDL_EventType.SDL_EVENT_FINGER_UP)
            {
                dispatcher.PointerUp(x, y, id, finger.timestamp);
            }
            else
            {
                dispatcher.Cancel(id, x, y);
            }
        }
    }

    /// <summary>
    /// Whether a finger event is a touch screen's: mouse and pen presses also arrive as touches, and a
    /// trackpad's touches are not places in the window.
    /// </summary>
    public bool IsScreenTouch(in SDL_TouchFingerEvent finger) =>
        finger.touchID != SDL_MOUSE_TOUCHID && finger.touchID != SDL_PEN_TOUCHID
        && (SDL_GetTouchDeviceType(finger.touchID) == SDL_TouchDeviceType.SDL_TOUCH_DEVICE_DIRECT || screensForTests.Contains(finger.touchID));

    /// <summary>
    /// For tests: a touch screen SDL does not know, whose fingers put on SDL's queue are taken as a real
    /// one's (nothing outside SDL can add a device to it).
    /// </summary>
    public void TakeAsTouchScreen(SDL_TouchID device) => screensForTests.Add(device);

    /// <summary>
    /// Lets go of every press without a click: the window is hidden or has lost the focus, so their
    /// releases go to another window or nowhere.
    /// </summary>
    public void LetGoOfAll(EventDispatcher dispatcher)
    {
        if (mouseHeld)
        {
            mouseHeld = false;
            releaseLost = true;
            realUpFrames = 0;
            droppedPressPassedOn = false;
        }

        dispatcher.Cancel(0);
        foreach (var id in fingers.Values)
        {
            dispatcher.Cancel(id);
        }

        fingers.Clear();
    }

    /// <summary>
    /// Call once a frame after the events. SDL holds a button it saw pressed as pressed until it sees
    /// the release. When the release went elsewhere, SDL drops the next press as a repeat and only its
    /// release comes through; until SDL is in step again, the real button is followed here, so that
    /// press still presses.
    /// </summary>
    public void FollowLostRelease(EventDispatcher dispatcher, WindowMapping mapping)
    {
        if (!releaseLost)
        {
            return;
        }

        float x, y;
        if ((SDL_GetMouseState(&x, &y) & SDL_MouseButtonFlags.SDL_BUTTON_LMASK) == 0)
        {
            releaseLost = false;
            return;
        }

        if ((SDL_GetGlobalMouseState(null, null) & SDL_MouseButtonFlags.SDL_BUTTON_LMASK) == 0)
        {
            realUpFrames++;
            return;
        }

        if (realUpFrames >= LostReleaseUpFrames && !droppedPressPassedOn)
        {
            droppedPressPassedOn = true;
            mouseHeld = true;
            var (cx, cy) = mapping.FromPoints(x, y);
            dispatcher.PointerDown(cx, cy, 0);
        }
    }
}
