using Lumo.Platform.Ui;

namespace Lumo.Platform.Tests.Ui;

public sealed class FramePacingTests
{
    private const ulong Ms = 1_000_000;

    /// <summary>
    /// A frame whose time has passed waits no more: a thread kept from running between the check and the
    /// wait used to ask SDL to wait without end, so the screen stood still until the next input.
    /// </summary>
    [Theory]
    [InlineData(0UL, 16 * Ms, 16)]
    [InlineData(5 * Ms, (16 * Ms) + (Ms / 2), 11)]
    [InlineData(15 * Ms + 1, 16 * Ms, 0)]
    [InlineData(16 * Ms, 16 * Ms, 0)]
    [InlineData(16 * Ms + 1, 16 * Ms, 0)]
    [InlineData(40 * Ms, 16 * Ms, 0)]
    public void The_wait_left_in_a_frame_is_never_more_than_the_time_left(ulong now, ulong until, int expected) =>
        Assert.Equal(expected, FramePacing.MillisecondsLeft(now, until));
}
