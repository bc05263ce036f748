namespace Lumo.Bench;

/// <summary>The shipped game started cold on the display on Celestine's screen, writing its UI dump.</summary>
internal sealed class GameRun : IDisposable
{
    private readonly Display display;

    public GameRun(Display display, Builds builds, bool countMallocs = false, params string[] more)
    {
        this.display = display;
        Run = new ColdRun(display, builds, builds.Game, ["--scene", Scenes.Start, "--data-dir", "{data}", "--dump-ui", "{folder}/dump.jsonl", .. more], countMallocs);
        Dump = new Dump(Path.Combine(Run.Folder, "dump.jsonl"));
    }

    public ColdRun Run { get; }

    public Dump Dump { get; }

    /// <summary>The number of dump lines so far: where the lines of what comes next start.</summary>
    public int Mark => Dump.Lines.Count;

    /// <summary>Waits for the first frame, gives the window the keyboard and waits until the game has settled; returns the window and the game's idle processor time per second.</summary>
    public (string Window, double IdleCpu) Ready()
    {
        Dump.WaitFor(0, _ => true, "the game's first frame");
        var window = display.Focus();
        Run.WaitUntilIdle();

        // A line of the dump tells of the longest frame since the line before: the panel hidden and shown
        // again makes two, so the first line of what is measured next tells of nothing before it (the
        // frame that opened the sound device, say).
        for (var toggle = 0; toggle < 2; toggle++)
        {
            var mark = Mark;
            display.Send("key h");
            Dump.WaitFor(mark, _ => true, "the panel's toggle");
        }

        return (window, Run.WaitUntilIdle());
    }

    /// <summary>
    /// A line of the dump tells of the longest frame since the line before: after frames that changed
    /// nothing the dump has (readying pictures), one press of an item key makes a line that tells of them
    /// (the next item's key where an item shows no change). Returns the index of that line.
    /// </summary>
    public int TellLongestSoFar()
    {
        foreach (var key in new[] { "4", "5", "6", "3", "2" })
        {
            var mark = Mark;
            display.Send($"key {key}");
            if (Dump.TryWaitFor(mark, TimeSpan.FromSeconds(2)) is { } index)
            {
                return index;
            }
        }

        throw new InvalidOperationException("no item key changed the screen");
    }

    public void Dispose() => Run.Dispose();
}
