using Lumo.Game.Behaviours;

namespace Lumo.Game.Tests;

public sealed class AspectKeeperTests
{
    [Theory]
    [InlineData(720, 1280, new int[0])]
    [InlineData(450, 800, new int[0])]
    [InlineData(200, 300, new int[0])]
    [InlineData(1080, 2400, new[] { 800, 1422, 800, 1440 })]
    [InlineData(800, 1440, new[] { 800, 1422, 800, 1440 })]
    [InlineData(600, 1000, new[] { 600, 1067, 562, 1000 })]
    [InlineData(270, 488, new[] { 270, 480, 274, 488 })]
    // 488 times 9/16 is 274.5, a tie that goes down to the even 274: this width asks for no second size.
    [InlineData(274, 488, new[] { 274, 487 })]
    // 1080 times 9/16 is 607.5, a tie that goes up to the even 608.
    [InlineData(2400, 1080, new[] { 800, 1422, 608, 1080 })]
    public void One_step_makes_the_requests_of_the_table(int w, int h, int[] requests)
    {
        var game = new TestGame();
        var keeper = game.Behaviour<Lumo_CameraSettings>();
        var screen = game.Game.Screen;
        screen.Width = w;
        screen.Height = h;
        screen.TakeResolutionRequest();

        keeper.MaintainAspectRatio();

        Assert.Equal(requests, screen.FrameRequests.SelectMany(r => new[] { r.Width, r.Height }));
        Assert.All(screen.FrameRequests, r => Assert.False(r.FullScreen));
    }

    [Fact]
    public void Only_the_first_keeper_of_a_run_lives_and_it_stays_across_scenes()
    {
        var game = new TestGame();
        var first = game.Behaviour<Lumo_CameraSettings>();

        game.Click("CelestineButton");

        var keepers = game.Game.Objects.Select(o => o.GetBehaviour<Lumo_CameraSettings>()).OfType<Lumo_CameraSettings>().ToList();
        Assert.Same(first, Assert.Single(keepers));

        // What it set up when it woke stays in force: the window is not let smaller than 270 by 480.
        Assert.Equal((270, 480), game.Game.Screen.MinimumSize);

        // It goes on every frame on the new screen, alone, and asks again each frame for a size the
        // bounds can never make exactly 9:16.
        var screen = game.Game.Screen;
        (screen.Width, screen.Height) = (800, 1440);
        for (var frame = 0; frame < 3; frame++)
        {
            screen.TakeResolutionRequest();
            game.Step();
            Assert.Equal([(800, 1422, false), (800, 1440, false)], screen.FrameRequests);
        }
    }

    [Fact]
    public void Bounds_authored_the_wrong_way_round_are_used_as_they_are()
    {
        var game = new TestGame();
        var keeper = game.Behaviour<Lumo_CameraSettings>();
        keeper.MinWidth = 900;
        keeper.MaxWidth = 300;
        game.Game.Screen.Width = 500;
        game.Game.Screen.Height = 900;

        keeper.MaintainAspectRatio();

        // The minimum is tested first: every width clamps to 900.
        Assert.Equal((900, 900, false), game.Game.Screen.PendingResolution);
    }
}
