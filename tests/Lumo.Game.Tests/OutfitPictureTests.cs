using Lumo.Game.Wardrobe;
using Lumo.Platform.Rendering;
using Lumo.Platform.Ui;
using SkiaSharp;

namespace Lumo.Game.Tests;

/// <summary>A picture of the outfit: her background and herself at 1080 x 1920, no control, never over another file.</summary>
public sealed class OutfitPictureTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lumo-pictures-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_picture_shows_her_and_her_background_and_none_of_the_buttons()
    {
        var game = TestGame.AtCelestine();
        game.Game.PicturesFolder = folder;
        game.Click("ButtonItem5");
        game.TakeLines();

        game.Key(GameKey.SavePicture);
        game.Click(WardrobeScreen.Camera);
        var lines = WaitForLines(game, 2);

        var files = Directory.GetFiles(folder, "Celestine-*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, files.Length);
        Assert.All(lines, l => Assert.StartsWith("info: picture of the outfit saved as " + folder, l, StringComparison.Ordinal));
        using var picture = SKBitmap.Decode(files[0]);
        Assert.Equal((1080, 1920), (picture.Width, picture.Height));
        Assert.Equal(2, game.Game.CameraFeedback.PicturesTaken);
        Assert.True(game.Game.CameraFeedback.Outcome?.Saved, "the last picture's thumbnail waits for the host");

        // Where the first item button and the music button are drawn on screen, the picture has the background.
        var background = game.Element("Background");
        var list = new DrawList();
        list.BuildSubtrees([background], 1080, 1920);
        using var alone = OutfitPicture.Render([list[0]], game.Game.Assets.Root);
        foreach (var name in new[] { "ButtonItem1", "Music", "NextCharacter" })
        {
            var e = game.Element(name);
            var box = CanvasTransform.Of(e).Box(e);
            var (x, y) = ((int)(box.X + (box.W / 2)), (int)(box.Y + (box.H / 2)));
            Assert.Equal(alone.GetPixel(x, y), picture.GetPixel(x, y));
        }

        // She is in it: her middle is not the background.
        Assert.NotEqual(alone.GetPixel(540, 900), picture.GetPixel(540, 900));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_one_warning_and_nothing_else()
    {
        var game = TestGame.AtCelestine();
        var blocker = Path.Combine(folder, "a file");
        File.WriteAllText(blocker, string.Empty);
        game.Game.PicturesFolder = Path.Combine(blocker, "pictures");
        var before = game.Memory.Values.ToDictionary();
        game.TakeLines();

        game.Key(GameKey.SavePicture);
        var line = Assert.Single(WaitForLines(game, 1));

        Assert.StartsWith("warning: the picture of the outfit could not be saved in ", line, StringComparison.Ordinal);
        Assert.Equal(before, game.Memory.Values);
        Assert.Equal("Lumo_MainScene_Celestine", game.Scene);
        Assert.False(game.Game.CameraFeedback.Outcome?.Saved ?? true, "the camera is to show crossed out");
    }

    // The lines about pictures since the test last took the log's lines: a picture may be reported in a
    // frame the action itself stepped.
    private static List<string> WaitForLines(TestGame game, int count)
    {
        var lines = new List<string>();
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (true)
        {
            lines.AddRange(game.TakeLines().Where(l => l.Contains("picture of the outfit", StringComparison.Ordinal)));
            if (lines.Count >= count || DateTime.UtcNow > until)
            {
                break;
            }

            Thread.Sleep(20);
            game.Step();
        }

        return lines;
    }
}
