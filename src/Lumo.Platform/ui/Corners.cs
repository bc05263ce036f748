namespace Lumo.Platform.Ui;

/// <summary>The radii across and down of a box's four corners, clockwise from the top left.</summary>
public readonly record struct Corners((float X, float Y) TopLeft, (float X, float Y) TopRight, (float X, float Y) BottomRight, (float X, float Y) BottomLeft)
{
    /// <summary>A corner by its number: 0 the top left, then clockwise.</summary>
    public (float X, float Y) this[int corner] => corner switch
    {
        0 => TopLeft,
        1 => TopRight,
        2 => BottomRight,
        _ => BottomLeft,
    };
}
