using System.Text.Json;
using Lumo.Game;
using Lumo.Platform.Logging;
using Lumo.Platform.Rendering;
using Lumo.Platform.Sdl;
using Lumo.Platform.Ui;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

[Collection(InProcessCollection.Name)]
public sealed class InProcessWindowTests
{
    [Fact]
    public void An_unexpected_error_exits_1_with_one_line_and_the_preferences_still_saved()
    {
        using var temp = new TempFolder();
        var assets = temp.File("assets");
        var catalog = TestGameFiles.WriteWith<FailOnThirdFrame>(assets, string.Empty);
        var data = temp.File("data");

        var (code, error) = InProcess.Run("offscreen", assets, catalog, ["--frames", "40", "--data-dir", data]);

        Assert.Equal(1, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("lumo-dressup: the game stopped on an unexpected error: a fault on two lines", line, StringComparison.Ordinal);
        Assert.Contains("\"beforeTheFault\": 7", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
        Assert.Contains("warning: the game stopped on an unexpected error: InvalidOperationException: a fault on two lines", File.ReadAllText(Path.Combine(data, "log.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_size_request_is_clamped_to_the_display_and_the_canvas_is_letterboxed_in_it()
    {
        using var temp = new TempFolder();
        var assets = temp.File("assets");
        var catalog = TestGameFiles.WriteWith<AskForSize>(
            assets,
            """<Element name="Full" style="left: 0px; top: 0px; width: 1080px; height: 1920px; background-image: url(art/red.svg)"/>""");
        var shot = temp.File("shot.png");
        var dump = temp.File("dump.jsonl");

        var (code, error) = InProcess.Run("offscreen", assets, catalog, ["--frames", "40", "--screenshot", shot, "--dump-ui", dump, "--data-dir", temp.File("data")]);

        Assert.True(code == 0, error);
        using var last = JsonDocument.Parse(File.ReadLines(dump).Last());
        var window = last.RootElement.GetProperty("window");
        var (width, height) = (window[0].GetInt32(), window[1].GetInt32());
        Assert.Equal(600, height);
        Assert.InRange(width, 601, 4999);
        var picture = new Screenshot(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));

        // A 9:16 canvas in a wide window: bars left and right, filled with its backdrop dimmed, the picture between them.
        var left = (int)picture.Letterbox.OffsetX;
        var background = picture.At(2, height / 2);
        Screenshot.Near(((int)(255 * LetterboxBars.Light), 0, 0), background, "the left bar");
        Screenshot.Near(background, picture.At(left - 3, height / 2), "just left of the canvas");
        Screenshot.Near((255, 0, 0), picture.At(left + 3, height / 2), "just inside the canvas");
        Screenshot.Near((255, 0, 0), picture.At(width / 2, 2), "top of the canvas");
        Screenshot.Near(background, picture.At(width - 1 - left + 3, height / 2), "just right of the canvas");
    }

    [Fact]
    public void A_click_that_arrives_while_a_screen_opens_finds_it_restored()
    {
        using var hosted = new HostedGame("Lumo_MainScene_Celestine");

        // Press and release on slot 3 before the screen has had its first frame.
        hosted.PushMouse("ButtonItem3", down: true);
        hosted.PushMouse("ButtonItem3", down: false);
        hosted.Run(3);

        // The first frame restores slot 3 as worn; only then does the click take it off.
        Assert.Equal(1, hosted.Preferences.GetInt("countItem3_C"));
        Assert.Equal(0f, hosted.Element("item10_t").BackgroundImageTint.A);
        Assert.Single(hosted.Log.Entries, e => e.Text == "Flier under up is visible.");
    }

    [Theory]
    [InlineData(SDL.SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST)]
    [InlineData(SDL.SDL_EventType.SDL_EVENT_WINDOW_HIDDEN)]
    [InlineData(SDL.SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED)]
    public void A_press_whose_release_goes_elsewhere_is_let_go_without_a_click(SDL.SDL_EventType windowEvent)
    {
        using var hosted = new HostedGame("Lumo_MainScene_Celestine");
        hosted.Run(3);
        var look = hosted.Element("item10_t").BackgroundImageTint;

        hosted.PushMouse("ButtonItem3", down: true);
        hosted.Run(1);
        Assert.Equal(1.03f, hosted.Element("Item3").Scale.X);
        hosted.PushWindowEvent(windowEvent);
        hosted.Run(1);

        Assert.Equal(1f, hosted.Element("Item3").Scale.X);
        Assert.Equal(Color.White, hosted.Element("Item3").BackgroundImageTint);

        // Should the release come after all, it is no click either.
        hosted.PushMouse("ButtonItem3", down: false);
        hosted.Run(2);
        Assert.Equal(look, hosted.Element("item10_t").BackgroundImageTint);
    }

    [Fact]
    public unsafe void A_drag_that_overtakes_the_keepers_request_is_still_brought_back_to_9_by_16()
    {
        using var hosted = new HostedGame();
        hosted.Run(5);
        var start = hosted.Host.PixelSize;
        Assert.Equal(start.Width, (int)Math.Round(start.Height * 0.5625));

        // The player narrows the window; the keeper asks for 9:16 at once, and the player's drag goes
        // on past that request.
        SDL.SDL3.SDL_SetWindowSize(hosted.Window, start.Width - 40, start.Height);
        hosted.Run(1);
        SDL.SDL3.SDL_SetWindowSize(hosted.Window, start.Width - 80, start.Height);
        hosted.Run(30);

        Assert.Equal(start, hosted.Host.PixelSize);
    }

    [Fact]
    public void A_steady_frame_of_Celestine_allocates_nothing()
    {
        using var hosted = new HostedGame("Lumo_MainScene_Celestine");
        hosted.Preferences.SetInt("musicCount", 1);
        hosted.RunUntilReady();

        // A still screen is not drawn again; each frame here is asked to be repainted, as a window
        // uncovered bit by bit is, so the drawing is measured too.
        long Allocated()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 60; frame++)
            {
                hosted.PushWindowEvent(SDL.SDL_EventType.SDL_EVENT_WINDOW_EXPOSED);
                hosted.Run(1);
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first repaints after the screen is ready may still fill a cache once; steady is what comes after.
        Allocated();
        var drawn = hosted.Host.FramesDrawn;
        var allocated = Allocated();

        Assert.False(hosted.Host.IsPrefetching);
        Assert.Equal(60, hosted.Host.FramesDrawn - drawn);
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 60 steady frames");
    }

    /// <summary>
    /// A click through the host loop (SDL's mouse events, the dispatch, the screen's change, its log line
    /// to the log file, drawing and presenting, and the UI dump's line when there is one) allocates nothing
    /// once the screen has had its first click.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_on_a_ready_screen_allocates_nothing(bool dumped)
    {
        using var temp = new TempFolder();
        using var log = new DebugLog(TextWriter.Null, temp.File("log.txt"));
        using var hosted = new HostedGame("Lumo_MainScene_Celestine", log);
        using var dumpFile = dumped ? new FileStream(temp.File("dump.jsonl"), FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0) : null;
        var dump = dumpFile is null ? null : new UiDump(dumpFile, log);
        hosted.RunUntilReady();
        var points = new[] { hosted.Centre("ButtonItem4"), hosted.Centre("ButtonItem6") };
        long Clicks()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var click = 0; click < 20; click++)
            {
                var (x, y) = points[click % 2];
                hosted.PushMouse(x, y, down: true);
                hosted.PushMouse(x, y, down: false);
                hosted.Host.Run(hosted.Game, maxFrames: 1, dump);
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first click of a visit makes the rows its undo keeps.
        Clicks();
        int Lines() => File.ReadLines(temp.File("log.txt")).Count(l => l.StartsWith("info: Flier under", StringComparison.Ordinal));
        var (drawn, lines) = (hosted.Host.FramesDrawn, Lines());
        var allocated = Clicks();

        Assert.Equal((20, 20), (hosted.Host.FramesDrawn - drawn, Lines() - lines));
        Assert.True(!dumped || File.ReadLines(temp.File("dump.jsonl")).Count() >= 40, "the dump has a line for each click");
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 20 clicks");
    }

    /// <summary>The keyboard's focus is drawn by the host around the focused button, and only once a key moved it.</summary>
    [Fact]
    public unsafe void Tab_draws_a_focus_ring_round_the_first_item_button_and_a_click_hides_it()
    {
        using var temp = new TempFolder();
        using var hosted = new HostedGame("Lumo_MainScene_Celestine");
        GameKeys.Apply(hosted.Game.Keyboard);
        hosted.RunUntilReady();
        var button = hosted.Element("ButtonItem1");
        var box = CanvasTransform.Of(button).Box(button);

        // Just outside the button's left edge, at its middle: the backdrop, then the ring's gold.
        (int R, int G, int B) EdgeAfter(string name)
        {
            var path = temp.File(name + ".png");
            Assert.True(hosted.Host.SaveScreenshot(hosted.Game, path, out var error), error);
            return new Screenshot(path).AtCanvas(box.X - 3f, box.Y + (box.H / 2));
        }

        var before = EdgeAfter("before");
        var tab = default(SDL.SDL_Event);
        tab.key.type = SDL.SDL_EventType.SDL_EVENT_KEY_DOWN;
        tab.key.key = SDL.SDL_Keycode.SDLK_TAB;
        Assert.True(SDL.SDL3.SDL_PushEvent(&tab));
        tab.key.type = SDL.SDL_EventType.SDL_EVENT_KEY_UP;
        Assert.True(SDL.SDL3.SDL_PushEvent(&tab));
        hosted.Run(2);

        Assert.Equal("ButtonItem1", hosted.Game.Keyboard.Focused?.Name);
        Screenshot.Near((255, 214, 90), EdgeAfter("focused"), "the focus ring", tolerance: 40);
        hosted.Game.Keyboard.PointerUsed();
        Screenshot.Near(before, EdgeAfter("clicked"), "no ring after a pointer");
    }

    /// <summary>
    /// The ring keeps to the focused button's shape at every window size: every pixel it changes lies at the
    /// ring's own distance outside the button's rounded box. Round round a round button, so it stays clear
    /// of the corners of the button's box; into the corners of a rounded square one.
    /// </summary>
    [Theory]
    [InlineData("NextCharacter", 360, true)]
    [InlineData("NextCharacter", 720, true)]
    [InlineData("ButtonItem1", 360, false)]
    [InlineData("ButtonItem1", 720, false)]
    public unsafe void The_focus_ring_follows_the_shape_of_the_button(string name, int width, bool round)
    {
        using var temp = new TempFolder();
        using var hosted = new HostedGame("Lumo_MainScene_Celestine");
        GameKeys.Apply(hosted.Game.Keyboard);
        hosted.RunUntilReady();
        SDL.SDL3.SDL_SetWindowSize(hosted.Window, width, width * 16 / 9);
        hosted.RunUntilReady();
        var button = hosted.Element(name);
        var box = CanvasTransform.Of(button).Box(button);
        var radius = button.BorderRadius.For(box.W, box.H, 1f).TopLeft.X;
        Assert.Equal(round ? box.W / 2 : 34f, radius);

        Screenshot Shot(string what)
        {
            var path = temp.File(what + ".png");
            Assert.True(hosted.Host.SaveScreenshot(hosted.Game, path, out var error), error);
            return new Screenshot(path);
        }

        var before = Shot("before");
        for (var tabs = 0; tabs < 20 && hosted.Game.Keyboard.Focused?.Name != name; tabs++)
        {
            hosted.Game.Keyboard.KeyDown(GameKey.Tab, shift: false);
            hosted.Game.Keyboard.KeyUp(GameKey.Tab);
            hosted.Run(1);
        }

        var focused = Shot("focused");
        Assert.Equal((width, width * 16 / 9), (focused.Width, focused.Height));

        // The ring's pixels, in canvas units, and how far each lies outside the button's rounded box.
        var ring = new List<(float X, float Y, float Outside)>();
        var (centreX, centreY) = (box.X + (box.W / 2), box.Y + (box.H / 2));
        for (var y = 0; y < focused.Height; y++)
        {
            for (var x = 0; x < focused.Width; x++)
            {
                var (was, now) = (before.At(x, y), focused.At(x, y));
                if (Math.Max(Math.Abs(was.R - now.R), Math.Max(Math.Abs(was.G - now.G), Math.Abs(was.B - now.B))) > 24)
                {
                    var (cx, cy) = focused.Letterbox.ToCanvas(x + 0.5f, y + 0.5f);
                    var qx = MathF.Max(0f, MathF.Abs(cx - centreX) - ((box.W / 2) - radius));
                    var qy = MathF.Max(0f, MathF.Abs(cy - centreY) - ((box.H / 2) - radius));
                    ring.Add((cx, cy, MathF.Sqrt((qx * qx) + (qy * qy)) - radius));
                }
            }
        }

        // Gap, gold and dark edge, and a pixel and a half of the window for the fading edges and the pixels' grid.
        var slack = 1.5f / focused.Letterbox.Scale;
        Assert.True(ring.Count > 100, $"only {ring.Count} pixels of the ring");
        Assert.All(ring, p => Assert.InRange(p.Outside, -slack, 1f + 10f + 4f + slack));
        var corners = new[] { (box.X, box.Y), (box.X + box.W, box.Y), (box.X, box.Y + box.H), (box.X + box.W, box.Y + box.H) };
        foreach (var (x, y) in corners)
        {
            var nearest = ring.Min(p => MathF.Sqrt(((p.X - x) * (p.X - x)) + ((p.Y - y) * (p.Y - y))));
            Assert.True(round ? nearest > 12f : nearest < 8f, $"the ring passes {nearest} canvas px from the corner ({x}, {y})");
        }
    }

    /// <summary>A click that arrives with the close request is handled, and the frame it ends in is dumped like any other.</summary>
    [Fact]
    public unsafe void The_frame_the_game_quits_in_is_dumped()
    {
        using var hosted = new HostedGame("Lumo_MainScene_Celestine");
        hosted.RunUntilReady();
        using var dump = new MemoryStream();
        hosted.Host.Run(hosted.Game, maxFrames: 1, new UiDump(dump));

        hosted.PushMouse("ButtonItem4", down: true);
        hosted.PushMouse("ButtonItem4", down: false);
        var quit = default(SDL.SDL_Event);
        quit.type = (uint)SDL.SDL_EventType.SDL_EVENT_QUIT;
        Assert.True(SDL.SDL3.SDL_PushEvent(&quit));
        hosted.Host.Run(hosted.Game, maxFrames: 10, new UiDump(dump));

        var last = System.Text.Encoding.UTF8.GetString(dump.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        var item4 = System.Text.Json.JsonDocument.Parse(last).RootElement.GetProperty("elements").EnumerateArray().First(e => e.GetProperty("name").GetString() == "item4_t");
        Assert.Equal(0f, item4.GetProperty("tint")[3].GetSingle());
    }

    /// <summary>
    /// A resize shows the screen at its new size at once, from the rasters there are, and once more when
    /// its own rasters are made after the size has held: two drawn frames, none the same as another.
    /// </summary>
    [Fact]
    public unsafe void A_resize_is_drawn_once_at_the_new_size_and_once_more_when_its_pictures_land()
    {
        using var hosted = new HostedGame("Lumo_MainScene_Celestine");
        hosted.RunUntilReady();
        var keeper = hosted.Game.Objects.Single(o => o.Name == "CameraSettings");
        hosted.Game.Destroy(keeper);
        hosted.RunUntilReady();
        var (w, h) = hosted.Host.PixelSize;

        var drawn = hosted.Host.FramesDrawn;
        SDL.SDL3.SDL_SetWindowSize(hosted.Window, w * 3 / 4, h * 3 / 4);
        hosted.Run(PictureCache<SdlTexture>.SettleFrames * 4);

        Assert.NotEqual((w, h), hosted.Host.PixelSize);
        Assert.Equal(2, hosted.Host.FramesDrawn - drawn);
    }

    [Fact]
    public void A_still_screen_is_drawn_again_only_when_it_changes_or_must_be_repainted()
    {
        using var hosted = new HostedGame("Lumo_MainScene_Celestine");
        hosted.RunUntilReady();

        var drawn = hosted.Host.FramesDrawn;
        hosted.Run(30);
        Assert.Equal(drawn, hosted.Host.FramesDrawn);

        hosted.PushWindowEvent(SDL.SDL_EventType.SDL_EVENT_WINDOW_EXPOSED);
        hosted.Run(3);
        Assert.Equal(drawn + 1, hosted.Host.FramesDrawn);

        // A press changes the button's look (its grown icon settles at its new size over a few frames),
        // and the release changes it back and the item with it; then the screen is still again.
        foreach (var down in new[] { true, false })
        {
            drawn = hosted.Host.FramesDrawn;
            hosted.PushMouse("ButtonItem3", down);
            hosted.Run(PictureCache<SdlTexture>.SettleFrames * 2);
            Assert.InRange(hosted.Host.FramesDrawn - drawn, 1, PictureCache<SdlTexture>.SettleFrames + 2);
            drawn = hosted.Host.FramesDrawn;
            hosted.Run(10);
            Assert.Equal(drawn, hosted.Host.FramesDrawn);
        }
    }
}
