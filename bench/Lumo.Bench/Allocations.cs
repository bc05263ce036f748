using Lumo.Platform;
using Lumo.Platform.Logging;
using Lumo.Platform.Ui;

namespace Lumo.Bench;

/// <summary>
/// The bytes a frame allocates, on every thread, once the screen's neighbours are ready: idle, showing a
/// click, and showing one with --dump-ui. In this process (JIT, SDL's offscreen driver): the counter is the runtime's own.
/// </summary>
internal static class Allocations
{
    public static void Measure(Table table, Stage stage, GameWorld world, Clicks clicks, string data, ILog log)
    {
        table.Row(
            "bytes allocated per idle frame, all threads",
            "none",
            [Cost.Allocated(() => stage.Host.Run(world, maxFrames: 1), 120)],
            0,
            absolute: true);
        table.Row(
            "bytes allocated per changed frame, all threads",
            "none",
            [Cost.Allocated(clicks.ChangedFrame, 60)],
            0,
            absolute: true);
        using var dumpFile = new FileStream(Path.Combine(data, "dump.jsonl"), FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        var dump = new UiDump(dumpFile, log);
        table.Row(
            "bytes allocated per changed frame with --dump-ui, all threads",
            "none",
            [Cost.Allocated(() => clicks.Frame(dump), 60)],
            null,
            absolute: true);
    }
}
