namespace Lumo.Bench;

/// <summary>Idle: the shipped game's processor time while its screen stands still, against the floor program keeping to the same frame rate.</summary>
internal static class IdleCpu
{
    private const int Seconds = 5;

    public static void Measure(Table table, Builds builds, Display display) =>
        table.Pair(
            "processor time of an idle frame (60 a second), all threads",
            "a bare SDL program reading events and sleeping through each frame",
            () =>
            {
                using var floor = new ColdRun(display, builds, builds.Floor, ["--idle"]);
                floor.WaitUntilIdle();
                return CpuOver(floor);
            },
            () =>
            {
                using var game = new GameRun(display, builds);
                game.Ready();
                return CpuOver(game.Run);
            },
            1.05);

    private static double CpuOver(ColdRun run)
    {
        var before = run.Cpu();
        Thread.Sleep(TimeSpan.FromSeconds(Seconds));
        return (run.Cpu() - before) / (Seconds * 60);
    }
}
