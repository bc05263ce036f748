using Lumo.Platform.Logging;
using Lumo.Platform.Ui;
using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>
/// Gamepads: every pad SDL knows is opened as it comes (those plugged in before the game started come
/// first, as SDL finds them), numbered from 1 with the lowest number free, and its buttons and left stick
/// handed to <see cref="GameWorld.Gamepad"/> in the order of SDL's queue, like every other input.
/// </summary>
public sealed unsafe partial class SdlHost
{
    private readonly Dictionary<SDL_JoystickID, OpenPad> pads = [];

    /// <summary>Starts SDL's gamepads beside the video; a system without them plays on with a warning.</summary>
    private static void StartGamepads(ILog log)
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD))
        {
            log.Warning($"gamepads cannot be used: {SDL_GetError()}");
        }
    }

    /// <summary>A gamepad event from SDL's queue: a pad coming or going, a button, or an axis.</summary>
    private void Gamepad(GameWorld game, in SDL_Event e)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                Connect(game, e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                if (pads.Remove(e.gdevice.which, out var gone))
                {
                    game.Gamepad.Removed(gone.Number);
                    SDL_CloseGamepad((SDL_Gamepad*)gone.Handle);
                    game.Log.Info($"gamepad removed: {gone.Name}");
                }

                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN when (SDL_GamepadButton)e.gbutton.button == SDL_GamepadButton.SDL_GAMEPAD_BUTTON_GUIDE:
                // The Guide button, where the system passes it on, is the window's: as F11 is.
                if (pads.ContainsKey(e.gbutton.which))
                {
                    ToggleFullscreen();
                }

                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN or SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                if (pads.TryGetValue(e.gbutton.which, out var pad) && ButtonOf((SDL_GamepadButton)e.gbutton.button) is { } button)
                {
                    // A pad pulled out has SDL let go of its buttons before it says the pad is gone: those
                    // are no releases of the player's, and its removal lets go of them without clicks.
                    if (!e.gbutton.down && !SDL_GamepadConnected((SDL_Gamepad*)pad.Handle))
                    {
                        break;
                    }

                    if (e.gbutton.down)
                    {
                        game.Gamepad.ButtonDown(pad.Number, button);
                    }
                    else
                    {
                        game.Gamepad.ButtonUp(pad.Number, button);
                    }
                }

                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
                var axis = (SDL_GamepadAxis)e.gaxis.axis;
                if (pads.TryGetValue(e.gaxis.which, out var moved) && axis is SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX or SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY)
                {
                    game.Gamepad.Stick(moved.Number, axis == SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, e.gaxis.value);
                }

                break;
        }
    }

    private void Connect(GameWorld game, SDL_JoystickID id)
    {
        if (pads.ContainsKey(id))
        {
            return;
        }

        var handle = SDL_OpenGamepad(id);
        if (handle == null)
        {
            game.Log.Warning($"a gamepad could not be opened: {SDL_GetError()}");
            return;
        }

        var number = 1;
        while (pads.Values.Any(p => p.Number == number))
        {
            number++;
        }

        var name = SDL_GetGamepadName(handle) ?? "unnamed";
        pads[id] = new OpenPad((nint)handle, number, name);
        game.Log.Info($"gamepad connected: {name}");
    }

    private static PadButton? ButtonOf(SDL_GamepadButton button) => button switch
    {
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => PadButton.South,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST => PadButton.East,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST => PadButton.West,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH => PadButton.North,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER => PadButton.LeftShoulder,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER => PadButton.RightShoulder,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START => PadButton.Start,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK => PadButton.Back,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP => PadButton.DpadUp,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN => PadButton.DpadDown,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT => PadButton.DpadLeft,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT => PadButton.DpadRight,
        _ => null,
    };

    /// <summary>An open pad: SDL's handle, the game's number for it, and the name it has on the log.</summary>
    private readonly record struct OpenPad(nint Handle, int Number, string Name);
}
