/*
 * Checks how WindowPlacement.ClampTo picks a display and fits a kept rectangle to it, and that
 * Load and Save keep the fullscreen flag. In the clamping cases the height is settled first, the
 * width follows from it at 9:16, and the position is then pulled in until the window fits the
 * display. The expected place also names the display chosen, which may differ from the one kept.
 */
using Lumo.Platform.Objects;

namespace Lumo.Platform.Tests.Objects;

/// <summary>A kept window place brought onto the displays there are, at 9:16 within the allowed heights.</summary>
public sealed class WindowPlacementTests
{
    /// <summary>
    /// The displays meet at x = 1920, so a window's centre falls on one at most; their different
    /// sizes show which one set the limits.
    /// </summary>
    private static readonly (string? Name, int X, int Y, int W, int H)[] Displays = [("left", 0, 0, 1920, 1040), ("right", 1920, 0, 1280, 984)];

    /// <summary>
    /// A centre on a display outranks the kept name: x 2000 + 225 = 2225 lies on "right" though
    /// "left" was kept. With the centre on neither, the kept "left" is used and the window pushed
    /// to its nearest corner: 1920 - 450 = 1470 and 1040 - 800 = 240. Height leads the shape: 900
    /// by 700 stays 700 high and becomes 700 * 9 / 16 = 393.75, rounded to 394 wide.
    /// </summary>
    [Theory]
    [InlineData("on its display, as left", 100, 50, 450, 800, 100, 50, 450, 800, "left")]
    [InlineData("on the second display by its centre", 2000, 100, 450, 800, 2000, 100, 450, 800, "right")]
    [InlineData("the display it was on is gone", 5000, 3000, 450, 800, 1470, 240, 450, 800, "left")]
    [InlineData("taller than the display allows", 10, 10, 900, 1600, 10, 0, 585, 1040, "left")]
    [InlineData("smaller than the game allows", 10, 10, 100, 150, 10, 10, 270, 480, "left")]
    [InlineData("not 9:16", 10, 10, 900, 700, 10, 10, 394, 700, "left")]
    [InlineData("at the far end of the int range", int.MaxValue - 10, int.MaxValue - 10, 450, 800, 1470, 240, 450, 800, "left")]
    [InlineData("at the near end of the int range", int.MinValue, int.MinValue, 450, 800, 0, 0, 450, 800, "left")]
    public void A_place_is_brought_within_a_display_and_the_game_s_bounds(string why, int x, int y, int w, int h, int ex, int ey, int ew, int eh, string display)
    {
        var placed = new WindowPlacement(x, y, w, h, "left").ClampTo(Displays, 480, 1440);
        Assert.True(new WindowPlacement(ex, ey, ew, eh, display) == placed, $"{why}: {placed}");
    }

    /// <summary>Displays at both ends of the int range, the far one reaching past it.</summary>
    private static readonly (string? Name, int X, int Y, int W, int H)[] EdgeDisplays =
        [("near", int.MinValue, int.MinValue, 1920, 1080), ("far", int.MaxValue - 1000, int.MaxValue - 1000, 1920, 1080)];

    /// <summary>
    /// The far display ends beyond int.MaxValue, so sums of position and size need a wider type. In
    /// the second case the lowest y is int.MaxValue - 1000 + 1080 - 800 = int.MaxValue - 720, while
    /// x may stay, its limit being past the int range.
    /// </summary>
    [Theory]
    [InlineData("on a display reaching past the int range", int.MaxValue - 900, int.MaxValue - 900, 450, 800, "far", int.MaxValue - 900, int.MaxValue - 900, 450, 800, "far")]
    [InlineData("its centre past the int range", int.MaxValue - 100, int.MaxValue - 100, 450, 800, "far", int.MaxValue - 100, int.MaxValue - 720, 450, 800, "far")]
    [InlineData("on the display at the start of the int range", int.MinValue + 10, int.MinValue + 10, 450, 800, "near", int.MinValue + 10, int.MinValue + 10, 450, 800, "near")]
    [InlineData("before the start, on no display kept", int.MinValue, int.MinValue, 100, 150, null, int.MinValue, int.MinValue, 270, 480, "near")]
    public void A_place_near_the_ends_of_the_int_range_is_worked_out_without_wrapping(string why, int x, int y, int w, int h, string? kept, int ex, int ey, int ew, int eh, string display)
    {
        var placed = new WindowPlacement(x, y, w, h, kept).ClampTo(EdgeDisplays, 480, 1440);
        Assert.True(new WindowPlacement(ex, ey, ew, eh, display) == placed, $"{why}: {placed}");
    }

    /// <summary>
    /// The second file has no FullScreen property and must load as false without a warning.
    /// </summary>
    [Theory]
    [InlineData("""{"X": 10, "Y": 20, "Width": 450, "Height": 800, "Display": "left", "FullScreen": true}""", true)]
    [InlineData("""{"X": 10, "Y": 20, "Width": 450, "Height": 800, "Display": "left"}""", false)]
    public void Fullscreen_is_kept_with_the_place_and_a_place_kept_before_it_reads_as_windowed(string file, bool fullScreen)
    {
        var folder = Directory.CreateTempSubdirectory("lumo-place-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), file);
            var log = new MemoryLog();
            var read = WindowPlacement.Load(folder, log);
            Assert.Equal(new WindowPlacement(10, 20, 450, 800, "left", fullScreen), read);
            // Clamping builds the place anew for the displays, and the flag must survive that.
            Assert.Equal(fullScreen, read!.ClampTo(Displays, 480, 1440).FullScreen);

            read.Save(folder, log);
            Assert.Equal(read, WindowPlacement.Load(folder, log));
            Assert.Empty(log.Lines);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
