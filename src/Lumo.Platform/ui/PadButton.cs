namespace Lumo.Platform.Ui;

/// <summary>The gamepad buttons the game gives a meaning to, by their place on the pad; the host maps its own onto these.</summary>
public enum PadButton
{
    /// <summary>The lower face button (A on most pads).</summary>
    South,

    /// <summary>The right face button (B on most pads).</summary>
    East,

    /// <summary>The left face button (X on most pads).</summary>
    West,

    /// <summary>The upper face button (Y on most pads).</summary>
    North,
    LeftShoulder,
    RightShoulder,
    Start,

    /// <summary>Back, Select, View or Share: the button left of the middle.</summary>
    Back,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
