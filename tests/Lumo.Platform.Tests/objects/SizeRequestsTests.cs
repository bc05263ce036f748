using Lumo.Platform.Objects;

namespace Lumo.Platform.Tests.Objects;

/// <summary>When a size is asked for again, and when a window that stays put is taken to have refused it.</summary>
public sealed class SizeRequestsTests
{
    private static readonly (int, int) Target = (540, 960);
    private static readonly (int, int) Before = (600, 1000);

    /// <summary>
    /// A request for <see cref="Target"/> sent from a window of <see cref="Before"/>; then the window's size
    /// for a number of frames (settled when it held that long; one pixel a point), and then whether the same
    /// target is asked again.
    /// </summary>
    [Theory]
    [InlineData("first request", false, 0, 0, 0, true)]
    [InlineData("waiting for the answer", true, 600, 1000, 3, false)]
    [InlineData("the window took the size", true, 540, 960, 10, false)]
    [InlineData("the window stayed put: refused, not asked again", true, 600, 1000, 10, false)]
    [InlineData("the player dragged on past it", true, 700, 1100, 10, true)]
    [InlineData("came to another size than asked", true, 560, 996, 10, true)]
    public void The_same_size_is_asked_again_only_when_the_window_moved(string why, bool asked, int w, int h, int heldFrames, bool asksAgain)
    {
        var requests = new SizeRequests { SettleFrames = 10 };
        var current = asked ? (w, h) : Before;
        if (asked)
        {
            requests.Asked(Target, Before);
            requests.Observe(current, heldFrames);
        }

        Assert.True(asksAgain == requests.ShouldAsk(Target, pointSize: current, current), why);
    }

    [Fact]
    public void A_window_already_of_the_size_is_not_asked_and_a_refusal_lasts_until_the_window_changes()
    {
        var requests = new SizeRequests { SettleFrames = 10 };
        Assert.False(requests.ShouldAsk(Target, pointSize: Target, Before));

        requests.Asked(Target, Before);
        requests.Observe(Before, 10);
        Assert.False(requests.ShouldAsk(Target, (600, 1000), Before));

        // Another size is a new request; and once the window is resized, the old target may be asked again.
        Assert.True(requests.ShouldAsk((450, 800), (600, 1000), Before));
        Assert.True(requests.ShouldAsk(Target, (640, 1100), (640, 1100)));
    }
}
