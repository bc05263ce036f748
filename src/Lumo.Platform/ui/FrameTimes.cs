namespace Lumo.Platform.Ui;

/// <summary>
/// When a frame was presented, in milliseconds of the monotonic clock, and the longest frame since the
/// last UI dump line (from the start of a frame's work to its present), in milliseconds.
/// </summary>
public readonly record struct FrameTimes(double PresentedMs, double LongestMs);
