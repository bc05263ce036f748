/*
 * Drives the game on a virtual X display with real key presses and compares three views of it: the
 * size in the dumped frames, the geometry that xdotool reports, and the contents of window.json.
 * The display is started first, then the FullscreenKeeper, then the game, and the using
 * declarations end them in the reverse order. One test goes into fullscreen and back within a run;
 * the other quits in fullscreen and returns to the window after a restart.
 */
using Lumo.Platform.Ui;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

/// <summary>Fullscreen in a real X window, switched with the real keys.</summary>
[Collection(InProcessCollection.Name)]
public sealed class FullscreenTests
{
    // The virtual display's screen: wider than 9:16, so the canvas has bars beside it.
    private const int ScreenWidth = 1280, ScreenHeight = 1600;

    [SkippableFact]
    public void F11_fills_the_screen_with_bars_of_the_backdrop_clicks_land_through_them_and_Alt_Enter_puts_the_window_back()
    {
        using var display = VirtualDisplay.Start();
        using var keeper = new FullscreenKeeper(display.Display);
        using var temp = new TempFolder();
        var data = temp.File("data");
        using var game = RunningGame.Start(display, data, temp.File("dump.jsonl"), args: ["--scene", "Lumo_StartScene"]);
        // Both the frame size and the window's place are noted before F11, because they are what
        // Alt+Enter has to restore.
        var before = Geometry(display, game.Window);
        var windowed = (game.Latest.Width, game.Latest.Height);

        game.Keys("F11");
        var full = game.WaitFor(f => (f.Width, f.Height) == (ScreenWidth, ScreenHeight), "the window covering the screen");
        Assert.Equal((0, 0, ScreenWidth, ScreenHeight), Geometry(display, game.Window));

        var shot = temp.File("full.png");
        display.Capture(shot);
        var picture = new Screenshot(shot);
        // A 9:16 canvas 1600 high is 900 wide, which leaves (1280 - 900) / 2 = 190 on each side.
        // The columns sampled below are then 20 and 95 in the left bar and 1260 in the right one.
        var box = Letterbox.For(ScreenWidth, ScreenHeight);
        Assert.True(box.OffsetX > 100, $"bars beside the canvas: {box}");
        foreach (var x in new[] { 20, (int)box.OffsetX / 2, ScreenWidth - 20 })
        {
            // Neither black nor one plain colour: the backdrop's sky and hills, top to bottom.
            var light = Enumerable.Range(1, 15).Select(i => picture.At(x, i * 100)).Select(c => c.R + c.G + c.B).ToList();
            Assert.True(light.Min() > 40 && light.Max() - light.Min() > 40, $"the bar at x = {x} shows the backdrop: {string.Join(", ", light)}");
        }

        // The button's place on the screen is past the bar; the click reaches it there.
        Assert.True(full["CelestineButton"].X > box.OffsetX);
        game.Click("CelestineButton");
        var next = game.WaitFor(f => f.Scene != "Lumo_StartScene", "the next scene");

        // The new screen's aspect keeper asks for a 9:16 window: in fullscreen that waits.
        Assert.Equal((ScreenWidth, ScreenHeight), (next.Width, next.Height));
        game.Keys("alt+Return");
        var back = game.WaitFor(f => (f.Width, f.Height) != (ScreenWidth, ScreenHeight), "the window again");
        Assert.Equal(windowed, (back.Width, back.Height));
        Assert.Equal(before, Geometry(display, game.Window));
        Assert.Equal(0, game.CloseWindow());
        Assert.Contains("\"FullScreen\": false", File.ReadAllText(Path.Combine(data, "window.json")), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_game_left_in_fullscreen_opens_in_fullscreen_and_comes_back_to_the_window_it_was()
    {
        using var display = VirtualDisplay.Start();
        using var keeper = new FullscreenKeeper(display.Display);
        using var temp = new TempFolder();
        var data = temp.File("data");
        (int X, int Y, int W, int H) before;
        using (var game = RunningGame.Start(display, data, temp.File("dump1.jsonl"), args: ["--scene", "Lumo_StartScene"]))
        {
            // The window is moved to a chosen place first, so that finding it there after the
            // restart shows the saved place was used and not a default one.
            display.XDoTool("windowmove", "--sync", game.Window, "37", "21");
            before = Geometry(display, game.Window);
            game.Keys("F11");
            game.WaitFor(f => (f.Width, f.Height) == (ScreenWidth, ScreenHeight), "the window covering the screen");
            // The game is ended while still in fullscreen, so the place it saves has to be the one
            // from before F11, not the screen's (0, 0).
            Assert.Equal(0, game.Terminate());
        }

        // The place kept is the window's own, with the choice beside it.
        var kept = File.ReadAllText(Path.Combine(data, "window.json"));
        Assert.Contains("\"FullScreen\": true", kept, StringComparison.Ordinal);
        // The comma closes the number: without it a place of 37 would also match 370.
        Assert.Contains($"\"X\": {before.X},", kept, StringComparison.Ordinal);

        using var again = RunningGame.Start(display, data, temp.File("dump2.jsonl"), args: ["--scene", "Lumo_StartScene"], firstFrame: false);
        // The test waits for the full size without pressing F11, so only the saved choice can have
        // brought it about.
        again.WaitFor(f => (f.Width, f.Height) == (ScreenWidth, ScreenHeight), "the game in fullscreen");
        again.Keys("alt+Return");
        var back = again.WaitFor(f => (f.Width, f.Height) != (ScreenWidth, ScreenHeight), "the window again");
        Assert.Equal((before.W, before.H), (back.Width, back.Height));
        Assert.Equal(before, Geometry(display, again.Window));
        Assert.Equal(0, again.CloseWindow());
    }

    private static (int X, int Y, int W, int H) Geometry(VirtualDisplay display, string window)
    {
        // The --shell form prints one NAME=number per line, so "X=37" becomes the entry X with the
        // value 37.
        var shell = display.XDoTool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        return (shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
    }
}
