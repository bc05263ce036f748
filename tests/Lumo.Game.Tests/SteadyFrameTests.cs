/*
 * Checks that, after ten warm-up frames, two hundred further frames without input allocate no
 * managed memory on the calling thread.
 */
namespace Lumo.Game.Tests;

public sealed class SteadyFrameTests
{
    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var game = TestGame.AtCelestine();
        game.Click("ButtonItem4");
        game.Step(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
