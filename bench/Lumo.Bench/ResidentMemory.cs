using System.Globalization;
using Lumo.Game.Wardrobe;

namespace Lumo.Bench;

/// <summary>
/// Memory of the shipped game, started cold and walked round the ring by its Right arrow key in its real
/// window, after one lap and after three, against the floor program holding textures of the sizes the
/// game holds then (the same walk in this process, at the same window size, tells which).
/// </summary>
internal static class ResidentMemory
{
    private const string Floor = "a bare SDL program holding the same textures";
    private const double Target = 1.2;

    public static void Measure(Table table, Builds builds, Display display, Stage stage)
    {
        var walker = stage.Open(Scenes.Start);
        unsafe
        {
            SDL.SDL3.SDL_SetWindowSize(Stage.FirstWindow(), 720, 1280);
        }

        stage.Settle(walker);
        if (stage.Host.PixelSize != (720, 1280))
        {
            throw new InvalidOperationException($"the benchmark's own window is {stage.Host.PixelSize}, not 720 x 1280");
        }

        string[] LapInProcess()
        {
            for (var i = 0; i < 11; i++)
            {
                Stage.Click(walker, WardrobeScreen.NextCharacter);
                stage.Settle(walker);
            }

            return [.. stage.Host.HeldTextureSizes.Select(t => $"{t.W} {t.H}")];
        }

        var afterOne = LapInProcess();
        LapInProcess();
        var afterThree = LapInProcess();
        const string measure = "resident memory of the game after {0} of the ring";
        var (one, three) = WalkTheShippedGame(builds, display);
        var (floorOne, floorThree) = (FloorHolding(builds, display, afterOne), FloorHolding(builds, display, afterThree));
        table.Row(string.Format(CultureInfo.InvariantCulture, measure, "one lap"), $"{Floor} ({floorOne / 1024:F0} MB)", [one / floorOne], Target);
        table.Row(string.Format(CultureInfo.InvariantCulture, measure, "three laps"), $"{Floor} ({floorThree / 1024:F0} MB)", [three / floorThree], Target);
        table.Row("resident memory of the game after three laps, against after one", $"after one lap ({one / 1024:F1} MB; after three, {three / 1024:F1} MB)", [three / one], 1.0);
    }

    private static (double One, double Three) WalkTheShippedGame(Builds builds, Display display)
    {
        using var game = new GameRun(display, builds);
        game.Ready();
        void Lap()
        {
            for (var i = 0; i < 11; i++)
            {
                var mark = game.Mark;
                var before = game.Dump.Lines[^1].Scene;
                display.Send("key Right");
                game.Dump.WaitFor(mark, l => l.Scene != before, "the next screen");
                // Time to ready the screen and its neighbours, as a player looking at it gives.
                game.Run.WaitUntilIdle();
            }
        }

        double Resident() => double.Parse(File.ReadLines($"/proc/{game.Run.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        Lap();
        var one = Resident();
        Lap();
        Lap();
        return (one, Resident());
    }

    private static double FloorHolding(Builds builds, Display display, string[] textures)
    {
        var list = Path.Combine(builds.Folder, "textures.txt");
        File.WriteAllLines(list, textures);
        using var floor = new ColdRun(display, builds, builds.Floor, ["--textures", list]);
        return double.Parse(floor.Output.ReadLine() ?? throw new InvalidOperationException("the floor printed nothing"), CultureInfo.InvariantCulture);
    }
}
