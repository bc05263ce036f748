namespace Lumo.Platform.Ui;

/// <summary>A way the focus moves on screen: a gamepad's D-pad or stick pushed that way.</summary>
public enum FocusDirection
{
    Up,
    Down,
    Left,
    Right,
}
