using Lumo.Game.Wardrobe;
using Lumo.Platform.Rendering;
using Lumo.Platform.Ui;
using Lumo.Window.Tests.Support;
using SkiaSharp;

namespace Lumo.Window.Tests;

/// <summary>
/// The camera's answer on screen, drawn by the host in the game's window: the flash, the thumbnail and the
/// crossed-out camera, moved on by a clock the test holds, so what is seen when does not hang on speed.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class CameraFeedbackTests
{
    private const ulong Second = 1_000_000_000;
    private const ulong HalfASecond = Second / 2;
    private const ulong AllOfIt = (ulong)(CameraFeedback.ShowSeconds * Second) + 1;

    // Near the bottom of the canvas, away from every button and from the thumbnail.
    private static readonly (float X, float Y) OpenCanvas = (540f, 1880f);

    [Fact]
    public void A_picture_flashes_the_canvas_and_slides_its_thumbnail_in_and_then_both_go_and_neither_is_in_the_file()
    {
        using var temp = new TempFolder();
        using var hosted = new HostedGame("Lumo_MainScene_Celestine");
        hosted.Game.PicturesFolder = Directory.CreateDirectory(temp.File("pictures")).FullName;
        var now = Second;
        hosted.Host.FeedbackClock = () => now;
        hosted.RunUntilReady();
        var still = Shot(hosted, temp, "still");
        var camera = Box(hosted.Element(WardrobeScreen.Camera));
        var thumbnail = CameraFeedbackArt.ThumbnailPlace(camera);
        var rim = (thumbnail.X + (thumbnail.W / 2), thumbnail.Y + (CameraFeedbackArt.Rim / 2));

        // The first picture is taken with nothing of the camera's on the screen; the flash shows at once.
        PushCtrlS();
        hosted.Run(1);
        var flash = Shot(hosted, temp, "flash");
        var under = still.AtCanvas(OpenCanvas.X, OpenCanvas.Y);
        Screenshot.Near(Flashed(under), flash.AtCanvas(OpenCanvas.X, OpenCanvas.Y), "the flash at its brightest");
        var first = WaitForPicture(hosted, 1);

        // Half a second on: the flash has faded and the thumbnail rests under the camera.
        now += HalfASecond;
        hosted.Run(1);
        var shown = Shot(hosted, temp, "thumbnail");
        Screenshot.Near(under, shown.AtCanvas(OpenCanvas.X, OpenCanvas.Y), "the canvas after the flash");
        Screenshot.Near((255, 246, 230), shown.AtCanvas(rim.Item1, rim.Item2), "the thumbnail's rim", tolerance: 30);

        // A second picture, taken while the first's thumbnail and its own flash show, is the same picture.
        PushCtrlS();
        hosted.Run(1);
        Screenshot.Near(Flashed(under), Shot(hosted, temp, "flash again").AtCanvas(OpenCanvas.X, OpenCanvas.Y), "the second flash");
        var second = WaitForPicture(hosted, 2);
        Assert.NotEqual(first, second);
        AssertSamePixels(first, second);

        // Once its time is over it has gone, and the still screen is not drawn again.
        now += AllOfIt;
        hosted.Run(1);
        var after = Shot(hosted, temp, "after");
        Screenshot.Near(still.AtCanvas(rim.Item1, rim.Item2), after.AtCanvas(rim.Item1, rim.Item2), "where the thumbnail was", tolerance: 2);
        Screenshot.Near(under, after.AtCanvas(OpenCanvas.X, OpenCanvas.Y), "the canvas", tolerance: 2);
        var drawn = hosted.Host.FramesDrawn;
        now += Second;
        hosted.Run(10);
        Assert.Equal(drawn, hosted.Host.FramesDrawn);
    }

    [Fact]
    public void A_picture_that_cannot_be_written_shows_the_camera_crossed_out_for_a_while_and_its_warning()
    {
        using var temp = new TempFolder();
        using var hosted = new HostedGame("Lumo_MainScene_Celestine");
        var blocker = temp.File("a file");
        File.WriteAllText(blocker, string.Empty);
        hosted.Game.PicturesFolder = Path.Combine(blocker, "pictures");
        var now = Second;
        hosted.Host.FeedbackClock = () => now;
        hosted.RunUntilReady();
        var camera = Box(hosted.Element(WardrobeScreen.Camera));
        var thumbnail = CameraFeedbackArt.ThumbnailPlace(camera);

        // The middle of the stroke across the camera, and a point of the thumbnail's rim.
        var cross = (camera.X + (camera.W / 2), camera.Y + (camera.H * 59f / 120f));
        var rim = (thumbnail.X + (thumbnail.W / 2), thumbnail.Y + (CameraFeedbackArt.Rim / 2));
        var still = Shot(hosted, temp, "still");

        hosted.PushMouse(WardrobeScreen.Camera, down: true);
        hosted.PushMouse(WardrobeScreen.Camera, down: false);
        hosted.Run(1);
        var line = WaitForLine(hosted, "the picture of the outfit could not be saved in ");
        Assert.Equal("warning", line.Level);
        Assert.DoesNotContain(hosted.Log.Entries, e => e.Text.StartsWith("picture of the outfit saved", StringComparison.Ordinal));

        now += HalfASecond;
        hosted.Run(1);
        var crossed = Shot(hosted, temp, "crossed");
        Screenshot.Near((226, 80, 106), crossed.AtCanvas(cross.Item1, cross.Item2), "the stroke across the camera", tolerance: 30);
        Screenshot.Near(still.AtCanvas(rim.Item1, rim.Item2), crossed.AtCanvas(rim.Item1, rim.Item2), "no thumbnail", tolerance: 2);

        now += AllOfIt;
        hosted.Run(1);
        Screenshot.Near(still.AtCanvas(cross.Item1, cross.Item2), Shot(hosted, temp, "after").AtCanvas(cross.Item1, cross.Item2), "the camera again", tolerance: 2);
    }

    [Fact]
    public void A_press_on_the_thumbnail_and_O_open_the_folder_the_picture_went_to_and_once_it_has_gone_its_place_opens_nothing()
    {
        using var temp = new TempFolder();
        using var hosted = new HostedGame("Lumo_MainScene_Celestine");
        hosted.Game.PicturesFolder = temp.File("my pictures");
        var opener = new RecordingOpener();
        hosted.Host.FolderOpener = opener;
        var now = Second;
        hosted.Host.FeedbackClock = () => now;
        hosted.RunUntilReady();
        var thumbnail = Letterbox.For(hosted.Game.Screen.Width, hosted.Game.Screen.Height)
            .ToWindow(CameraFeedbackArt.ThumbnailPlace(Box(hosted.Element(WardrobeScreen.Camera))));
        var (x, y) = (thumbnail.X + (thumbnail.W / 2), thumbnail.Y + (thumbnail.H / 2));
        var address = $"file://{temp.Path}/my%20pictures";

        PushCtrlS();
        hosted.Run(1);
        WaitForPicture(hosted, 1);
        now += HalfASecond;
        hosted.Run(1);
        hosted.PushMouse(x, y, down: true);
        hosted.PushMouse(x, y, down: false);
        RunUntil(hosted, () => opener.Opened.Count > 0);
        Assert.Equal([address], opener.Opened);

        // A finger's tap on it opens it as well.
        new TouchScreen(hosted).Tap(x, y);
        RunUntil(hosted, () => opener.Opened.Count > 1);
        Assert.Equal([address, address], opener.Opened);

        // Gone, its place takes a press as the screen under it does; O still opens the folder. The press
        // would have asked first.
        now += AllOfIt;
        hosted.Run(1);
        hosted.PushMouse(x, y, down: true);
        hosted.PushMouse(x, y, down: false);
        PushKey(SDL.SDL_Keycode.SDLK_O);
        RunUntil(hosted, () => opener.Opened.Count > 2);
        hosted.Run(2);
        Assert.Equal([address, address, address], opener.Opened);
        Assert.DoesNotContain(hosted.Log.Entries, e => e.Level == "warning");
    }

    private static void RunUntil(HostedGame hosted, Func<bool> done)
    {
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (!done() && DateTime.UtcNow < until)
        {
            hosted.Run(1);
        }

        Assert.True(done(), "the folder was not opened");
    }

    /// <summary>What the flash makes of a colour at its brightest: a warm white over it.</summary>
    private static (int R, int G, int B) Flashed((int R, int G, int B) under)
    {
        const float strength = 0.85f;
        int Mix(int c, float white) => (int)MathF.Round((c * (1f - strength)) + (white * 255f * strength));
        return (Mix(under.R, 1f), Mix(under.G, 0.98f), Mix(under.B, 0.95f));
    }

    private static RectF Box(Element element) => CanvasTransform.Of(element).Box(element);

    private static Screenshot Shot(HostedGame hosted, TempFolder temp, string name)
    {
        var path = temp.File(name + ".png");
        Assert.True(hosted.Host.SaveScreenshot(hosted.Game, path, out var error), error);
        return new Screenshot(path);
    }

    private static void PushCtrlS() => PushKey(SDL.SDL_Keycode.SDLK_S, SDL.SDL_Keymod.SDL_KMOD_LCTRL);

    private static unsafe void PushKey(SDL.SDL_Keycode key, SDL.SDL_Keymod mod = SDL.SDL_Keymod.SDL_KMOD_NONE)
    {
        foreach (var type in new[] { SDL.SDL_EventType.SDL_EVENT_KEY_DOWN, SDL.SDL_EventType.SDL_EVENT_KEY_UP })
        {
            var e = default(SDL.SDL_Event);
            e.key.type = type;
            e.key.key = key;
            e.key.mod = mod;
            e.key.down = type == SDL.SDL_EventType.SDL_EVENT_KEY_DOWN;
            Assert.True(SDL.SDL3.SDL_PushEvent(&e));
        }
    }

    /// <summary>Runs frames until the log has its <paramref name="count"/>th saved picture, and returns that file.</summary>
    private static string WaitForPicture(HostedGame hosted, int count)
    {
        const string saved = "picture of the outfit saved as ";
        var line = WaitForLine(hosted, saved, count);
        return line.Text[saved.Length..];
    }

    private static (string Level, string Text) WaitForLine(HostedGame hosted, string start, int count = 1)
    {
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (DateTime.UtcNow < until)
        {
            var lines = hosted.Log.Entries.Where(e => e.Text.StartsWith(start, StringComparison.Ordinal)).ToList();
            if (lines.Count >= count)
            {
                return lines[count - 1];
            }

            hosted.Run(1);
        }

        Assert.Fail($"no line '{start}...' number {count}");
        return default;
    }

    private static void AssertSamePixels(string expected, string actual)
    {
        using var a = SKBitmap.Decode(expected);
        using var b = SKBitmap.Decode(actual);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        Assert.True(a.GetPixelSpan().SequenceEqual(b.GetPixelSpan()), $"{actual} differs from {expected}");
    }
}
