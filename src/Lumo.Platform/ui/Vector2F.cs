namespace Lumo.Platform.Ui;

/// <summary>Two floats, for scale.</summary>
public readonly record struct Vector2F(float X, float Y)
{
    public static readonly Vector2F One = new(1f, 1f);
}
