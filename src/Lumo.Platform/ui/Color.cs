namespace Lumo.Platform.Ui;

/// <summary>A colour of four floats, kept exactly as set: 256.0 stays 256.0. Only drawing clamps.</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);

    // A method, not a property: a record prints its properties, and a property of its own type would
    // make that recurse without end.
    public Color Clamped() => new(Math.Clamp(R, 0f, 1f), Math.Clamp(G, 0f, 1f), Math.Clamp(B, 0f, 1f), Math.Clamp(A, 0f, 1f));
}

/// <summary>Two floats, for scale.</summary>
public readonly record struct Vector2F(float X, float Y)
{
    public static readonly Vector2F One = new(1f, 1f);
}

/// <summary>A rectangle in canvas units or window pixels, depending on who holds it.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public bool Contains(float px, float py) => px >= X && py >= Y && px < X + W && py < Y + H;
}

public enum DisplayStyle
{
    Flex,
    None,
}

/// <summary>A picture asset by its path under assets/ (for example "art/ui/button_default.svg").</summary>
public sealed record Picture(string Path);
