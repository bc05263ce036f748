using Lumo.Platform.Ui;

namespace Lumo.Platform.Tests.Ui;

/// <summary>The backdrop drawn again to fill the letterbox's bars: only where there are bars, and over the whole window.</summary>
public sealed class LetterboxBarsTests
{
    [Theory]
    [InlineData("a window wider than 9:16", 1280, 1600, 0f, 0f, 1080f, 1920f, true)]
    [InlineData("a window taller than 9:16", 900, 2000, 0f, 0f, 1080f, 1920f, true)]
    [InlineData("a backdrop larger than the canvas", 1280, 1600, -40f, -60f, 1160f, 2040f, true)]
    [InlineData("a window of the canvas's shape: no bars", 540, 960, 0f, 0f, 1080f, 1920f, false)]
    [InlineData("a first picture short of the canvas is no backdrop", 1280, 1600, 0f, 100f, 1080f, 1820f, false)]
    public void The_backdrop_covers_the_window_about_its_centre(string why, int width, int height, float x, float y, float w, float h, bool bars)
    {
        var box = Letterbox.For(width, height).ToWindow(new RectF(x, y, w, h));
        var cover = LetterboxBars.Cover(box, width, height);
        Assert.True(bars == cover is not null, $"{why}: {cover}");
        if (cover is { } c)
        {
            Assert.True(c.X <= 0.01f && c.Y <= 0.01f && c.X + c.W >= width - 0.01f && c.Y + c.H >= height - 0.01f, $"{why}: {c} covers {width}x{height}");

            // Enlarged evenly about the window's centre: the backdrop keeps its shape and its middle.
            Assert.Equal(box.W / box.H, c.W / c.H, 3);
            Assert.Equal((box.X + (box.W / 2) - (width / 2f)) * c.W / box.W, c.X + (c.W / 2) - (width / 2f), 2);
        }
    }
}
