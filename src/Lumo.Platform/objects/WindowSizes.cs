namespace Lumo.Platform.Objects;

/// <summary>The window's first size: 9:16, in steps of 16, between the smallest and largest heights the game opens at.</summary>
public static class WindowSizes
{
    /// <summary>The tallest first window, in pixels as well as points.</summary>
    public const int LargestHeight = 1280;

    /// <summary>The smallest height the window opens at, and the smallest it may be made.</summary>
    public const int SmallestHeight = 480;

    /// <summary>First sizes are whole steps of this many points.</summary>
    public const int Step = 16;

    /// <summary>
    /// The largest 9:16 window up to 720 x 1280 that fits the usable area with a margin for the window's
    /// frame, and never smaller than 270 x 480.
    /// </summary>
    public static (int Width, int Height) Initial(int usableWidth, int usableHeight)
    {
        var fitHeight = Math.Min(usableHeight * 9 / 10, usableWidth * 95 / 100 * 16 / 9);
        var height = Math.Clamp(fitHeight, SmallestHeight, LargestHeight) / Step * Step;
        return (height * 9 / 16, height);
    }

    /// <summary>
    /// The window height in points that keeps a window of <paramref name="height"/> points within
    /// 1280 pixels at this many pixels per point, in steps of 16 points.
    /// </summary>
    public static int CapForPixelDensity(int height, float pixelsPerPoint)
    {
        if (!(pixelsPerPoint > 1f) || height * pixelsPerPoint <= LargestHeight)
        {
            return height;
        }

        return Math.Max(Step, (int)(LargestHeight / pixelsPerPoint) / Step * Step);
    }
}
