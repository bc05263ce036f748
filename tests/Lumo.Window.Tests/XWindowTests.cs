/*
 * Runs the game in this process on a virtual X display and clicks it with xdotool, to check that a
 * press and release sent together count as one click. The game loop runs on its own thread and
 * writes its UI dump to a file, which the test thread polls to learn when a frame is out and when
 * the click has registered. Cancelling the token ends the loop, and the exit code and the whole
 * dump are checked only after the thread has been joined.
 */
using System.Text.Json;
using Lumo.Platform.Ui;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

[Collection(InProcessCollection.Name)]
public sealed class XWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void A_press_and_release_sent_together_to_a_real_window_make_one_click()
    {
        using var display = VirtualDisplay.Start();

        using var temp = new TempFolder();
        var assets = temp.File("assets");
        var catalog = TestGameFiles.WriteWith<MarkClicks>(
            assets,
            """<Button name="Target" style="left: 340px; top: 810px; width: 400px; height: 300px; background-image: url(art/red.svg)"/>""");
        var dump = temp.File("dump.jsonl");
        // Set before the game thread starts, since the X11 client library reads them when it
        // connects to the display.
        InProcess.SetNativeEnvironment("DISPLAY", display.Display);
        InProcess.SetNativeEnvironment("XAUTHORITY", display.Authority);

        using var quit = new CancellationTokenSource();
        (int ExitCode, string Error)? result = null;
        Exception? failure = null;
        var run = new Thread(() =>
        {
            try
            {
                result = InProcess.Run("x11", assets, catalog, ["--dump-ui", dump, "--data-dir", temp.File("data")], quit.Token);
            }
            catch (Exception e)
            {
                // Kept for the test thread to report; an exception left unhandled on this thread
                // would end the whole test process.
                failure = e;
            }
        });
        run.Start();
        try
        {
            // Searched for once the first frame is out, when the game's one window is the one it shows.
            var first = WaitForLine(dump, run, () => failure, _ => true);
            var window = display.XDoTool("search", "--sync", "--onlyvisible", "--name", "^Lumo Dress-Up$").Trim();
            using var json = JsonDocument.Parse(first);
            var size = json.RootElement.GetProperty("window");
            // The button's rectangle from its style, taken from canvas units to window pixels; its
            // centre is (540, 960) on the canvas.
            var box = Letterbox.For(size[0].GetInt32(), size[1].GetInt32()).ToWindow(new RectF(340, 810, 400, 300));
            var x = (int)(box.X + (box.W / 2));
            var y = (int)(box.Y + (box.H / 2));

            // One xdotool call: the press and the release reach the window back to back, in one frame.
            display.XDoTool("mousemove", "--window", window, $"{x}", $"{y}", "mousedown", "1", "mouseup", "1");

            var clicked = WaitForLine(dump, run, () => failure, l => l.Contains("clicked-1", StringComparison.Ordinal));
            Assert.DoesNotContain("clicked-2", clicked, StringComparison.Ordinal);
        }
        finally
        {
            // Done even when an assertion above fails, so the game stops before its folder and
            // display are disposed.
            quit.Cancel();
            Assert.True(run.Join(Patience), "the game did not quit when asked");
        }

        Assert.Null(failure);
        Assert.True(result is { ExitCode: 0 }, result?.Error);
        // Read again in full, as a second click could show only after the line found above.
        Assert.DoesNotContain(File.ReadLines(dump), l => l.Contains("clicked-2", StringComparison.Ordinal));
    }

    /// <summary>
    /// Rereads the dump from its start on each poll, so a line written before the call is found
    /// too.
    /// </summary>
    private static string WaitForLine(string path, Thread run, Func<Exception?> failure, Func<string, bool> wanted)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            Assert.True(run.IsAlive, $"the game stopped early: {failure()}");
            if (File.Exists(path))
            {
                // Shared for writing because the game may still have the dump open.
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var reader = new StreamReader(stream);
                while (reader.ReadLine() is { } line)
                {
                    if (wanted(line))
                    {
                        return line;
                    }
                }
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"no such line in {path} within {Patience}");
        return string.Empty;
    }
}
