/*
 * Pins the numbers of WindowSizes: Initial picks a size from the usable area, and
 * CapForPixelDensity lowers a height so that its pixels stay within 1280.
 */
using Lumo.Platform.Objects;

namespace Lumo.Platform.Tests.Objects;

/// <summary>The window's first size, in points, for the display it opens on.</summary>
public sealed class WindowSizesTests
{
    /// <summary>
    /// Heights come in steps of 16, so the 9:16 width is whole: 528 gives 297. The floor of 480
    /// holds even on a display 400 high.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(1080, 1920, 720, 1280)]
    [InlineData(2560, 1440, 720, 1280)]
    [InlineData(800, 600, 297, 528)]
    [InlineData(800, 400, 270, 480)]
    [InlineData(400, 1920, 378, 672)]
    public void The_first_size_is_9_by_16_and_fits_the_usable_area(int usableWidth, int usableHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowSizes.Initial(usableWidth, usableHeight));
    }

    /// <summary>
    /// 1280 / 1.5 is 853.3, taken down to 848, a multiple of 16. A density of 0 or NaN leaves the
    /// height alone.
    /// </summary>
    [Theory]
    [InlineData(1280, 1f, 1280)]
    [InlineData(720, 1.5f, 720)]
    [InlineData(1280, 1.5f, 848)]
    [InlineData(1280, 2f, 640)]
    [InlineData(720, 3f, 416)]
    [InlineData(720, 0f, 720)]
    [InlineData(720, float.NaN, 720)]
    public void On_a_high_density_screen_the_first_size_stays_within_1280_pixels(int height, float pixelsPerPoint, int capped)
    {
        Assert.Equal(capped, WindowSizes.CapForPixelDensity(height, pixelsPerPoint));
    }
}
