using System.Diagnostics;

namespace Lumo.Bench;

/// <summary>What running something costs: wall time, processor time of the whole process, bytes allocated.</summary>
internal static class Cost
{
    /// <summary>Milliseconds of wall time one run takes.</summary>
    public static double Wall(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Milliseconds of processor time, all threads, a run takes on average over <paramref name="times"/> runs.</summary>
    public static double Cpu(Action action, int times)
    {
        using var self = Process.GetCurrentProcess();
        var before = self.TotalProcessorTime;
        for (var i = 0; i < times; i++)
        {
            action();
        }

        self.Refresh();
        return (self.TotalProcessorTime - before).TotalMilliseconds / times;
    }

    /// <summary>Bytes allocated, all threads, a run takes on average over <paramref name="times"/> runs after one to warm up.</summary>
    public static double Allocated(Action action, int times)
    {
        action();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < times; i++)
        {
            action();
        }

        return (double)(GC.GetTotalAllocatedBytes(precise: true) - before) / times;
    }
}
