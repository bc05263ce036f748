using SDL;
using static SDL.SDL3;

namespace Lumo.Window.Tests.Support;

/// <summary>
/// A gamepad made by SDL itself (its virtual joystick, described as a gamepad with every button and axis),
/// plugged in (and opened by the game in a frame) while it lives. SDL turns a change of its buttons into events when it next pumps them, so each
/// change is followed by a frame of the game before the next one: no change is lost, at any speed.
/// </summary>
public sealed unsafe class VirtualPad : IDisposable
{
    private readonly HostedGame hosted;
    private SDL_Joystick* joystick;

    public VirtualPad(HostedGame hosted, string name)
    {
        this.hosted = hosted;
        var desc = default(SDL_VirtualJoystickDesc);
        desc.version = (uint)sizeof(SDL_VirtualJoystickDesc);
        desc.type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD;
        desc.nbuttons = (ushort)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_COUNT;
        desc.naxes = (ushort)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT;
        desc.button_mask = (1u << (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_COUNT) - 1;
        desc.axis_mask = (1u << (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT) - 1;
        var utf8 = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* text = utf8)
        {
            desc.name = text;
            Id = SDL_AttachVirtualJoystick(&desc);
        }

        Assert.True(Id != 0, $"no virtual gamepad: {SDL_GetError()}");
        joystick = SDL_OpenJoystick(Id);
        Assert.True(joystick != null, $"the virtual gamepad does not open: {SDL_GetError()}");

        // The game opens it in this frame: SDL has events only for the buttons of an open pad.
        hosted.Run(1);
    }

    public SDL_JoystickID Id { get; }

    /// <summary>A button goes down or up, and the game runs a frame.</summary>
    public void Set(SDL_GamepadButton button, bool down)
    {
        Assert.True(SDL_SetJoystickVirtualButton(joystick, (int)button, down), SDL_GetError());
        hosted.Run(1);
    }

    /// <summary>A press and a release, each in a frame of its own.</summary>
    public void Tap(SDL_GamepadButton button)
    {
        Set(button, down: true);
        Set(button, down: false);
    }

    /// <summary>An axis moves, and the game runs a frame.</summary>
    public void Move(SDL_GamepadAxis axis, short value)
    {
        Assert.True(SDL_SetJoystickVirtualAxis(joystick, (int)axis, value), SDL_GetError());
        hosted.Run(1);
    }

    /// <summary>Puts a button's event of this pad on SDL's queue, as SDL would, and runs no frame.</summary>
    public void Push(SDL_GamepadButton button, bool down)
    {
        var e = default(SDL_Event);
        e.gbutton.type = down ? SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN : SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP;
        e.gbutton.which = Id;
        e.gbutton.button = (byte)button;
        e.gbutton.down = down;
        Assert.True(SDL_PushEvent(&e), SDL_GetError());
    }

    /// <summary>Puts an axis's event of this pad on SDL's queue, and runs no frame.</summary>
    public void Push(SDL_GamepadAxis axis, short value)
    {
        var e = default(SDL_Event);
        e.gaxis.type = SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION;
        e.gaxis.which = Id;
        e.gaxis.axis = (byte)axis;
        e.gaxis.value = value;
        Assert.True(SDL_PushEvent(&e), SDL_GetError());
    }

    /// <summary>The pad is pulled out, whatever it holds, and the game runs a frame.</summary>
    public void Unplug()
    {
        if (joystick != null)
        {
            SDL_CloseJoystick(joystick);
            joystick = null;
            Assert.True(SDL_DetachVirtualJoystick(Id), SDL_GetError());
            hosted.Run(1);
        }
    }

    public void Dispose()
    {
        if (joystick != null)
        {
            SDL_CloseJoystick(joystick);
            SDL_DetachVirtualJoystick(Id);
            joystick = null;
        }
    }
}
