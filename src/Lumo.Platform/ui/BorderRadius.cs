namespace Lumo.Platform.Ui;

/// <summary>
/// How round an element's corners are: <c>border-radius</c>, which the style sheet's parser hands over as its
/// four corner properties (<c>border-top-left-radius</c> and the rest), each set or not, so that a later rule
/// that rounds one corner keeps the others. It clips nothing; the host rounds the keyboard's focus ring with
/// it, so that the ring follows the shape of the button it frames.
/// </summary>
public readonly record struct BorderRadius(CornerRadius? TopLeft, CornerRadius? TopRight, CornerRadius? BottomRight, CornerRadius? BottomLeft)
{
    /// <summary>The corners this one sets, and those of <paramref name="under"/> for the rest.</summary>
    public BorderRadius Over(BorderRadius? under) => under is not { } u ? this
        : new(TopLeft ?? u.TopLeft, TopRight ?? u.TopRight, BottomRight ?? u.BottomRight, BottomLeft ?? u.BottomLeft);

    /// <summary>
    /// The radii of the corners of a box <paramref name="width"/> by <paramref name="height"/>, where one px of
    /// the element measures <paramref name="unit"/>; radii too large for the box shrink together until the
    /// corners meet, as in CSS.
    /// </summary>
    public Corners For(float width, float height, float unit)
    {
        width = MathF.Abs(width);
        height = MathF.Abs(height);
        var topLeft = Radii(TopLeft, width, height, unit);
        var topRight = Radii(TopRight, width, height, unit);
        var bottomRight = Radii(BottomRight, width, height, unit);
        var bottomLeft = Radii(BottomLeft, width, height, unit);
        var fit = MathF.Min(
            MathF.Min(Fit(width, topLeft.X + topRight.X), Fit(width, bottomLeft.X + bottomRight.X)),
            MathF.Min(Fit(height, topLeft.Y + bottomLeft.Y), Fit(height, topRight.Y + bottomRight.Y)));
        return new Corners(
            (topLeft.X * fit, topLeft.Y * fit),
            (topRight.X * fit, topRight.Y * fit),
            (bottomRight.X * fit, bottomRight.Y * fit),
            (bottomLeft.X * fit, bottomLeft.Y * fit));
    }

    private static (float X, float Y) Radii(CornerRadius? corner, float width, float height, float unit)
    {
        if (corner is not { } c)
        {
            return (0f, 0f);
        }

        // A corner round in one direction only is square, as in CSS.
        var (x, y) = (c.X.Along(width, unit), c.Y.Along(height, unit));
        return x > 0f && y > 0f ? (x, y) : (0f, 0f);
    }

    private static float Fit(float side, float radii) => radii > side ? side / radii : 1f;
}
