namespace Lumo.Platform.Ui;

/// <summary>
/// What fills the bars beside or above and below the letterboxed canvas: the screen's backdrop once more,
/// enlarged about the window's centre until it covers the whole window, and darkened, so the canvas sits
/// on its own picture's colours instead of on black.
/// </summary>
public static class LetterboxBars
{
    /// <summary>How much of the backdrop's light the bars keep.</summary>
    public const float Light = 0.5f;

    // Less than this much of a pixel beside the canvas is no bar.
    private const float Least = 0.5f;

    /// <summary>
    /// Where to draw the backdrop <paramref name="box"/> (window pixels) so that it covers the window; null
    /// when the window has no bars or the picture is no backdrop (it does not cover the canvas).
    /// </summary>
    public static RectF? Cover(RectF box, int windowWidth, int windowHeight)
    {
        var letterbox = Letterbox.For(windowWidth, windowHeight);
        if (letterbox.OffsetX < Least && letterbox.OffsetY < Least)
        {
            return null;
        }

        var canvas = letterbox.ToWindow(new RectF(0, 0, UiDocument.CanvasWidth, UiDocument.CanvasHeight));
        if (box.X > canvas.X + Least || box.Y > canvas.Y + Least
            || box.X + box.W < canvas.X + canvas.W - Least || box.Y + box.H < canvas.Y + canvas.H - Least)
        {
            return null;
        }

        var scale = MathF.Max(windowWidth / canvas.W, windowHeight / canvas.H);
        var (cx, cy) = (windowWidth * 0.5f, windowHeight * 0.5f);
        return new RectF(cx + ((box.X - cx) * scale), cy + ((box.Y - cy) * scale), box.W * scale, box.H * scale);
    }
}
