using System.Diagnostics;

namespace Lumo.Bench;

/// <summary>Milliseconds of the monotonic clock: the clock of the game's UI dump times and of the floors' prints.</summary>
internal static class Clock
{
    public static double Now => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
}
