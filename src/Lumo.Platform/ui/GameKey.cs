namespace Lumo.Platform.Ui;

/// <summary>The keys the game gives a meaning to; the host maps its own key codes onto these.</summary>
public enum GameKey
{
    Tab,
    Enter,
    Space,
    Left,
    Right,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    M,
    H,
    D,
    F,
    Escape,

    /// <summary>Ctrl+Z.</summary>
    Undo,

    /// <summary>Ctrl+Shift+Z or Ctrl+Y.</summary>
    Redo,

    /// <summary>Ctrl+R.</summary>
    Reset,

    /// <summary>Ctrl+S.</summary>
    SavePicture,

    /// <summary>Delete, or Backspace (the delete key of a Mac's keyboard).</summary>
    Delete,
}
