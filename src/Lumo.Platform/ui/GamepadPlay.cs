namespace Lumo.Platform.Ui;

/// <summary>
/// Play with gamepads, through the keyboard's focus and keys: the D-pad and the left stick move the focus
/// on screen (<see cref="KeyboardPlay.MoveFocus(FocusDirection)"/>), and every other button is a key of
/// <see cref="Bindings"/>, pressed and released with the button, so it does what that key does, a question
/// on screen included. Each pad holds its presses apart from the keyboard's and the other pads', so
/// taking one away (<see cref="Removed"/>) ends only its own, without clicks. Any use of a pad shows the
/// focus. Pads are numbered by the host from 1.
/// </summary>
public sealed class GamepadPlay(KeyboardPlay keyboard)
{
    private readonly Dictionary<int, StickPush> sticks = [];

    /// <summary>The key each button works; a button not named does nothing.</summary>
    public IReadOnlyDictionary<PadButton, GameKey> Bindings { get; set; } = new Dictionary<PadButton, GameKey>();

    public void ButtonDown(int pad, PadButton button)
    {
        keyboard.ShowFocus();
        if (DirectionOf(button) is { } direction)
        {
            keyboard.MoveFocus(direction);
        }
        else if (Bindings.TryGetValue(button, out var key))
        {
            keyboard.KeyDown(key, shift: false, pad);
        }
    }

    public void ButtonUp(int pad, PadButton button)
    {
        if (DirectionOf(button) is null && Bindings.TryGetValue(button, out var key))
        {
            keyboard.KeyUp(key, pad);
        }
    }

    /// <summary>The left stick moved along one axis (SDL's values, see <see cref="StickPush"/>).</summary>
    public void Stick(int pad, bool vertical, int value)
    {
        if (!sticks.TryGetValue(pad, out var stick))
        {
            sticks[pad] = stick = new StickPush();
        }

        if ((vertical ? stick.MoveY(value) : stick.MoveX(value)) is { } direction)
        {
            keyboard.ShowFocus();
            keyboard.MoveFocus(direction);
        }
    }

    /// <summary>The pad is gone: its held buttons let go without clicks, and its stick is back in the middle.</summary>
    public void Removed(int pad)
    {
        keyboard.LetGoOf(pad);
        sticks.Remove(pad);
    }

    private static FocusDirection? DirectionOf(PadButton button) => button switch
    {
        PadButton.DpadUp => FocusDirection.Up,
        PadButton.DpadDown => FocusDirection.Down,
        PadButton.DpadLeft => FocusDirection.Left,
        PadButton.DpadRight => FocusDirection.Right,
        _ => null,
    };
}
