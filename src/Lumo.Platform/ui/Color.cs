namespace Lumo.Platform.Ui;

/// <summary>A colour of four floats, kept exactly as set: 256.0 stays 256.0. Only drawing clamps.</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);

    // A method, not a property: a record prints its properties, and a property of its own type would
    // make that recurse without end.
    public Color Clamped() => new(Math.Clamp(R, 0f, 1f), Math.Clamp(G, 0f, 1f), Math.Clamp(B, 0f, 1f), Math.Clamp(A, 0f, 1f));
}
