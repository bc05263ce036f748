using Lumo.Window.Tests.Support;
using SkiaSharp;
using static SDL.SDL3;

namespace Lumo.Window.Tests;

/// <summary>The game on a compositor that scales its output: one point is two pixels, as on a high-density display.</summary>
[Collection(InProcessCollection.Name)]
public sealed unsafe class HighDensityTests
{
    // The window's size in points, the same at every scale.
    private const int Width = 270, Height = 480;

    [SkippableFact]
    public void At_twice_the_pixels_the_screen_is_drawn_sharper_and_a_click_lands_on_the_same_button()
    {
        using var temp = new TempFolder();
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        string[] shots;
        try
        {
            shots = [Play(1, temp.File("x1.png")), Play(2, temp.File("x2.png"))];
        }
        finally
        {
            // The compositor's folder goes with it; the tests after this one keep the process's own.
            InProcess.SetNativeEnvironment("XDG_RUNTIME_DIR", runtime ?? temp.Path);
        }

        // What a game drawing at the window's points would show, enlarged to the pixels, against the real one.
        using var small = SKBitmap.Decode(shots[0]);
        using var sharp = SKBitmap.Decode(shots[1]);
        using var enlarged = small.Resize(sharp.Info, new SKSamplingOptions(SKFilterMode.Linear));
        var (real, blurred) = (EdgeContrast(sharp), EdgeContrast(enlarged));
        Assert.True(real > blurred * 1.5, $"edge contrast at twice the pixels {real:0.00}, enlarged {blurred:0.00}");
    }

    /// <summary>The start screen at a scale: drawn at the window's pixels, saved, and its button clicked in points.</summary>
    private static string Play(int scale, string shot)
    {
        using var compositor = Compositor.Start(scale);
        InProcess.SetNativeEnvironment("XDG_RUNTIME_DIR", compositor.RuntimeDirectory);
        InProcess.SetNativeEnvironment("WAYLAND_DISPLAY", compositor.Socket);
        using var game = new HostedGame("Lumo_StartScene", videoDriver: "wayland");
        SDL_SetWindowSize(game.Window, Width, Height);
        SDL_SyncWindow(game.Window);
        game.RunUntilReady();
        Assert.Equal((Width * scale, Height * scale), game.Host.PixelSize);
        Assert.True((SDL_GetWindowFlags(game.Window) & SDL.SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY) != 0, "the window asks for every pixel");
        Assert.True(game.Host.SaveScreenshot(game.Game, shot, out var error), error);

        // Mouse events come in points: the button's centre in pixels, divided by the scale.
        var (x, y) = game.Centre("CelestineButton");
        game.PushMouse(x / scale, y / scale, down: true);
        game.PushMouse(x / scale, y / scale, down: false);
        game.Run(2);
        Assert.Equal("Lumo_MainScene_Celestine", game.Game.RequestedScene ?? game.Game.CurrentScene);
        return shot;
    }

    /// <summary>
    /// How steep the picture's edges are: the mean of the largest 2% of the brightness differences between
    /// neighbouring pixels (across plus down). A sharp edge steps in one pixel; an enlarged one ramps over two.
    /// </summary>
    private static double EdgeContrast(SKBitmap bitmap)
    {
        var steps = new List<double>(bitmap.Width * bitmap.Height);
        for (var y = 0; y < bitmap.Height - 1; y++)
        {
            for (var x = 0; x < bitmap.Width - 1; x++)
            {
                var here = Light(bitmap.GetPixel(x, y));
                steps.Add(Math.Abs(here - Light(bitmap.GetPixel(x + 1, y))) + Math.Abs(here - Light(bitmap.GetPixel(x, y + 1))));
            }
        }

        steps.Sort();
        return steps.TakeLast(steps.Count / 50).Average();
    }

    private static double Light(SKColor c) => (0.299 * c.Red) + (0.587 * c.Green) + (0.114 * c.Blue);
}
