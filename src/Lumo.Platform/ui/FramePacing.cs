namespace Lumo.Platform.Ui;

/// <summary>How long a frame may still wait for input before its time is up, on a clock of nanoseconds.</summary>
public static class FramePacing
{
    private const ulong Millisecond = 1_000_000;

    /// <summary>
    /// The whole milliseconds left from <paramref name="now"/> until <paramref name="until"/>: 0 once less
    /// than one is left, and when the time has passed already (the thread may have been kept from running
    /// for a while between reading the clock for the check before and for this).
    /// </summary>
    public static int MillisecondsLeft(ulong now, ulong until) =>
        now >= until ? 0 : (int)Math.Min((until - now) / Millisecond, int.MaxValue);
}
