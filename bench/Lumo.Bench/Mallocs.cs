namespace Lumo.Bench;

/// <summary>
/// The C library's allocations (malloc and its kin, counted by a preloaded library) per frame that shows
/// an item key's change, once the screen has settled, beyond what its idle frames meanwhile make; against
/// the floor program's per press, drawing the same screen.
/// </summary>
internal static class Mallocs
{
    private const int Presses = 20;

    public static void Measure(Table table, Builds builds, Display display, Scenes scenes)
    {
        var screen = scenes.Layers(Scenes.Start, 720, 1280);
        table.Pair(
            "C-library mallocs per changed frame",
            "the floor's per press, drawing the same screen's textures",
            () =>
            {
                using var floor = new FloorScreen(display, builds, screen, countMallocs: true);
                var before = floor.Run.Mallocs();
                Paced.Every(Presses, 150, i => floor.Press(i % 2 == 0 ? "4" : "6"));
                return (double)(floor.Run.Mallocs() - before) / Presses;
            },
            () =>
            {
                using var game = new GameRun(display, builds, countMallocs: true);
                game.Ready();
                var (idleAt, idleMallocs) = (Clock.Now, game.Run.Mallocs());
                Thread.Sleep(1000);
                var (at, before) = (Clock.Now, game.Run.Mallocs());
                var idleRate = (before - idleMallocs) / (at - idleAt);
                var mark = game.Mark;
                Paced.Every(Presses, 150, i => display.Send(i % 2 == 0 ? "key 4" : "key 6"));
                game.Run.WaitUntilIdle();
                var frames = game.Mark - mark;
                return (game.Run.Mallocs() - before - (idleRate * (Clock.Now - at))) / frames;
            },
            1.0);
}
}
