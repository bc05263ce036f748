namespace Lumo.Bench;

/// <summary>
/// Ring moves on the shipped game's real window, by the Right key sent as X input events: one move,
/// from the key's release (the arrow moves on it, as a button clicks on its release) to the present of
/// the next screen and the longest frame of the move and of readying its
/// neighbours; and ten moves 100 ms apart, their longest frame. Against the floor program holding the
/// next screen's textures, which waits on the event and draws at once: a press to its present and its
/// frame (medians of five presses), and its longest of ten presses 100 ms apart.
/// </summary>
internal static class RingMoves
{
    public static void Measure(Table table, Builds builds, Display display, Scenes scenes)
    {
        var layers = scenes.Layers(Scenes.Next, 720, 1280);
        var ratios = table.Pairs(() => Floor(builds, display, layers), () => Game(builds, display));
        table.Row("a ring move, the arrow key's release (an X event) to the present of the next screen", "the floor's press to present, drawing the next screen's textures", [.. ratios.Select(r => r[0])], 1.2);
        table.Row("the longest frame of a ring move and of readying its neighbours", "the floor's frame drawing the next screen", [.. ratios.Select(r => r[1])], 1.2);
        table.Row("the longest frame of ten ring moves 100 ms apart", "the floor's longest frame of ten presses 100 ms apart", [.. ratios.Select(r => r[2])], 1.2);
    }

    private static double[] Floor(Builds builds, Display display, string layers)
    {
        using var floor = new FloorScreen(display, builds, layers);
        var (latency, frame) = floor.Typical();
        double longest = 0;
        Paced.Every(10, 100, _ => longest = Math.Max(longest, floor.Press().Frame));
        return [latency, frame, longest];
    }

    private static double[] Game(Builds builds, Display display)
    {
        using var game = new GameRun(display, builds);
        game.Ready();
        // The arrow moves on its release, as a button clicks on it: the time runs from the release, once
        // the game has done with the press, as the floor's runs from the event it answers.
        var mark = game.Mark;
        display.Send("keydown Right");
        game.Run.WaitUntilIdle();
        var sent = display.Send("keyup Right");
        var (shown, _) = game.Dump.WaitFor(mark, l => l.Scene == Scenes.Next, "the next screen");
        game.Run.WaitUntilIdle();
        var single = game.Dump.Longest(mark, game.TellLongestSoFar());

        game.Run.WaitUntilIdle();
        mark = game.Mark;
        Paced.Every(10, 100, _ => display.Send("key Right"));
        game.Run.WaitUntilIdle();
        var ten = game.Dump.Longest(mark, game.TellLongestSoFar());
        return [shown.T - sent, single, ten];
    }
}
