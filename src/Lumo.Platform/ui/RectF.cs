namespace Lumo.Platform.Ui;

/// <summary>A rectangle in canvas units or window pixels, depending on who holds it.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public bool Contains(float px, float py) => px >= X && py >= Y && px < X + W && py < Y + H;
}
