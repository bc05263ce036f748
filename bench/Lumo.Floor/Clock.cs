using System.Diagnostics;

namespace Lumo.Floor;

/// <summary>Milliseconds of the monotonic clock, the one the game's UI dump and the benchmark read.</summary>
internal static class Clock
{
    public static double Now => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    public static double Since(double start) => Now - start;
}
