using SkiaSharp;

namespace Lumo.Bench;

/// <summary>
/// Ctrl+S on the shipped game's real window, as an X key event, to its complete PNG in the pictures
/// folder, and the longest frame until the camera's feedback has gone; against drawing the same layers
/// with Skia alone into one 1080 x 1920 canvas and writing it as a PNG, and the floor program's frame
/// drawing the screen.
/// </summary>
internal static class SavePicture
{
    public static void Measure(Table table, Builds builds, Display display, Scenes scenes)
    {
        var layers = scenes.OutfitPictureLayers(Scenes.Start);
        var screen = scenes.Layers(Scenes.Start, 720, 1280);
        var ratios = table.Pairs(() => Floor(builds, display, layers, screen), () => Game(builds, display));
        table.Row("Ctrl+S, X key event to a complete 1080 x 1920 PNG", "drawing the same layers into one 1080 x 1920 canvas with Skia alone and writing it", [.. ratios.Select(r => r[0])], 1.3);
        table.Row("the longest frame of Ctrl+S and its feedback", "the floor's frame drawing the screen", [.. ratios.Select(r => r[1])], null);
    }

    private static double[] Floor(Builds builds, Display display, string layers, string screen)
    {
        var output = Path.Combine(builds.Folder, "floor-picture.png");
        var ms = double.Parse(Processes.Run(builds.Floor, "--picture", layers, output), System.Globalization.CultureInfo.InvariantCulture);
        using var floor = new FloorScreen(display, builds, screen);
        return [ms, floor.Typical().Frame];
    }

    private static double[] Game(Builds builds, Display display)
    {
        using var game = new GameRun(display, builds);
        game.Ready();
        var mark = game.Mark;
        var sent = display.Send("key ctrl+s");
        string? picture = null;
        Processes.Until(() => (picture = Directory.EnumerateFiles(game.Run.PicturesFolder, "*.png").FirstOrDefault(f => !Path.GetFileName(f).StartsWith('.'))) is not null, "the picture of the outfit", pollMs: 1);
        var written = Clock.Now;
        using (var png = SKBitmap.Decode(picture))
        {
            if (png is not { Width: 1080, Height: 1920 })
            {
                throw new InvalidDataException("the picture of the outfit is not a whole 1080 x 1920 PNG");
            }
        }

        // The feedback shows for two seconds.
        Thread.Sleep(2500);
        game.Run.WaitUntilIdle();
        return [written - sent, game.Dump.Longest(mark, game.TellLongestSoFar())];
    }
}
