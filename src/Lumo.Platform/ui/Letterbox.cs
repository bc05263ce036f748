/*
 * Converts between window pixels and canvas units: For fits and centres the canvas, and the two
 * mappings are each other's inverse.
 */
namespace Lumo.Platform.Ui;

/// <summary>
/// The uniform scale and centring of the 1080 x 1920 canvas inside a window of any size.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / UiDocument.CanvasWidth, windowHeight / UiDocument.CanvasHeight);
        // A window side of 0 gives scale 0, by which ToCanvas would divide; the negated test
        // catches NaN too.
        if (!(scale > 0f))
        {
            scale = 1e-6f;
        }

        // A 1080 x 2400 window gives scale 1, OffsetX 0 and OffsetY 240.
        return new Letterbox(
            scale,
            (windowWidth - (UiDocument.CanvasWidth * scale)) * 0.5f,
            (windowHeight - (UiDocument.CanvasHeight * scale)) * 0.5f);
    }

    public (float X, float Y) ToCanvas(float windowX, float windowY) => ((windowX - OffsetX) / Scale, (windowY - OffsetY) / Scale);

    public RectF ToWindow(RectF canvas) => new(OffsetX + (canvas.X * Scale), OffsetY + (canvas.Y * Scale), canvas.W * Scale, canvas.H * Scale);
}
