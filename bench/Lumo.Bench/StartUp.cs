using System.Globalization;

namespace Lumo.Bench;

/// <summary>Start-up, cold: the shipped game to Celestine's first presented frame, against a bare SDL program built the same way presenting one cleared frame.</summary>
internal static class StartUp
{
    /// <summary>The game's log line naming its window, video driver and renderer, as the first run said it.</summary>
    public static string? WindowLine { get; private set; }

    public static void Measure(Table table, Builds builds, Display display)
    {
        table.Pair(
            "start to Celestine's first presented frame, cold",
            "a bare SDL program presenting one cleared frame, cold",
            () => FloorStart(builds, display, []),
            () => GameStart(builds, display),
            1.5);

        // What the graphics driver alone asks of a first frame with pictures: the rest is the game's.
        table.Pair(
            "start to Celestine's first presented frame, cold, against a textured frame",
            "a bare SDL program presenting one frame with a texture drawn five times as the game draws its pictures, cold",
            () => FloorStart(builds, display, ["--textured"]),
            () => GameStart(builds, display),
            null);
    }

    /// <summary>Milliseconds from starting the shipped game, cold, to the present of its first frame of Celestine.</summary>
    public static double GameStart(Builds builds, Display display)
    {
        using var game = new GameRun(display, builds, false, "--frames", "1");
        WindowLine ??= game.Run.Output.ReadLine();
        game.Run.WaitForExit();
        return game.Dump.Lines[0].T - game.Run.StartedAt;
    }

    private static double FloorStart(Builds builds, Display display, string[] arguments)
    {
        using var floor = new ColdRun(display, builds, builds.Floor, arguments);
        var presented = double.Parse(floor.Output.ReadLine() ?? throw new InvalidOperationException("the floor printed nothing"), CultureInfo.InvariantCulture);
        floor.WaitForExit();
        return presented - floor.StartedAt;
    }
}
