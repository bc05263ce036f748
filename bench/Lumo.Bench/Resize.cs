using System.Globalization;

namespace Lumo.Bench;

/// <summary>
/// Resize of the shipped game's real window to a size it has not had (an X request, as a window manager
/// makes): the processor time until it has settled, its neighbours' pictures ready at the new size, and
/// the longest frame meanwhile. Against the floor program resized to that size that then rasterises
/// every picture the screen and its neighbours show or hide until a press shows it (which the game
/// readies too, so that no press waits) with Skia alone, serially, each picture and size once, makes
/// each a texture and draws the screen once; and the floor program's frame drawing the screen right after
/// its window got that size.
/// </summary>
internal static class Resize
{
    public static void Measure(Table table, Builds builds, Display display, Scenes scenes)
    {
        var resizes = 0;
        (int W, int H) size = default;
        var ratios = table.Pairs(
            () =>
            {
                // Each pair a new size, 9:16, below the first one.
                var h = 1120 - (32 * resizes++);
                size = (h * 9 / 16, h);
                return Floor(builds, display, scenes, size);
            },
            () => Game(builds, display, size));
        table.Row(
            "processor time of a resize to a new size until the screen and its neighbours are ready, all threads",
            "making textures of the pictures the screen and its neighbours show or hide at the new size (Skia alone, serially, each once) and drawing the screen once",
            [.. ratios.Select(r => r[0])],
            1.5);
        table.Row("the longest frame of a resize to a new size", "the floor's frame drawing the screen at the new size, right after its window got that size", [.. ratios.Select(r => r[1])], 1.2);
    }

    private static double[] Floor(Builds builds, Display display, Scenes scenes, (int W, int H) size)
    {
        var jobs = scenes.RasterJobs([Scenes.Start, .. scenes.Neighbours], size.W, size.H);
        var layers = scenes.Layers(Scenes.Start, size.W, size.H);
        double cpu;
        using (var resized = new ColdRun(display, builds, builds.Floor, ["--resize", jobs, layers, size.W.ToString(CultureInfo.InvariantCulture), size.H.ToString(CultureInfo.InvariantCulture)]))
        {
            cpu = double.Parse(resized.Output.ReadLine() ?? throw new InvalidOperationException("the floor's resize ended"), CultureInfo.InvariantCulture);
        }

        // The frame right after the window got its new size: what the window system and the graphics
        // driver do then for a window of that size (new buffers), any program does.
        using var floor = new FloorScreen(display, builds, layers);
        return [cpu, floor.Resize(size.W, size.H).Frame];
    }

    private static double[] Game(Builds builds, Display display, (int W, int H) size)
    {
        using var game = new GameRun(display, builds);
        var (window, idle) = game.Ready();
        var mark = game.Mark;
        var cpu = game.Run.Cpu();
        var sent = display.Send(string.Create(CultureInfo.InvariantCulture, $"windowsize {window} {size.W} {size.H}"));
        var (line, _) = game.Dump.WaitFor(mark, l => l.Width == size.W && l.Height == size.H, "the frame at the new size");
        game.Run.WaitUntilIdle();
        // The processor time of the resize: what the game used meanwhile beyond its idle rate.
        var spent = game.Run.Cpu() - cpu - (idle * (Clock.Now - sent) / 1000);
        return [spent, game.Dump.Longest(mark, game.TellLongestSoFar())];
    }
}
