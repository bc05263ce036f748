using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lumo.Window.Tests.Support;

/// <summary>
/// The real program running as a child process in a window on a <see cref="VirtualDisplay"/>, with its
/// screen followed through <c>--dump-ui</c> and clicked through xdotool.
/// </summary>
public sealed partial class RunningGame : IDisposable
{
    public const int SampleRate = 48000;
    private const int SigTerm = 15;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly VirtualDisplay display;
    private readonly ConcurrentQueue<string> output = new();
    private readonly ConcurrentQueue<string> errors = new();
    private readonly string dumpPath;
    private int linesSeen;

    private RunningGame(Process process, VirtualDisplay display, string dumpPath, string? audioPath, bool firstFrame)
    {
        this.process = process;
        this.display = display;
        this.dumpPath = dumpPath;
        AudioPath = audioPath;
        process.OutputDataReceived += Into(output);
        process.ErrorDataReceived += Into(errors);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The game names its window on the log once the renderer is made, before it shows it: from then
        // on its one window stays. A search made earlier can meet a window that is being replaced.
        WaitForOutput(line => line.StartsWith("info: window ", StringComparison.Ordinal), "the window");
        Window = display.XDoTool("search", "--sync", "--onlyvisible", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Trim();
        Assert.DoesNotContain('\n', Window);
        Latest = firstFrame ? WaitFor(_ => true, "the first frame") : new DumpFrame(0, string.Empty, 0, 0, []);
    }

    /// <summary>The X window id of the game's window.</summary>
    public string Window { get; }

    /// <summary>The file SDL's disk audio driver writes what is played to: 48 kHz stereo 32-bit floats.</summary>
    public string? AudioPath { get; }

    /// <summary>The last dump line seen by <see cref="WaitFor"/>.</summary>
    public DumpFrame Latest { get; private set; }

    /// <summary>The lines the game has written to standard output so far.</summary>
    public IReadOnlyList<string> Output => [.. output];

    /// <summary>The lines written to standard error so far, the game's own and its libraries'.</summary>
    public IReadOnlyList<string> Errors => [.. errors];

    /// <summary>
    /// Starts the program on the display with the given data folder; the sound goes to
    /// <paramref name="audioPath"/> through the disk driver, or nowhere. It returns once the first frame is
    /// shown, or, without <paramref name="firstFrame"/>, once the window is open. The program is the built
    /// one, or the one of <paramref name="appFolder"/> (<see cref="AppProcess.MakeAppFolder"/>).
    /// </summary>
    public static RunningGame Start(VirtualDisplay display, string dataDir, string dumpPath, string? audioPath = null, IEnumerable<string>? args = null, IReadOnlyDictionary<string, string?>? environment = null, bool firstFrame = true, string? appFolder = null)
    {
        var env = new Dictionary<string, string?>
        {
            ["SDL_VIDEO_DRIVER"] = "x11",
            ["DISPLAY"] = display.Display,
            ["XAUTHORITY"] = display.Authority,
            ["SDL_AUDIO_DRIVER"] = audioPath is null ? "dummy" : "disk",
            ["SDL_AUDIO_DISK_OUTPUT_FILE"] = audioPath,
        };
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            env[key] = value;
        }

        var process = AppProcess.Start(["--data-dir", dataDir, "--dump-ui", dumpPath, .. args ?? []], env, appFolder);
        try
        {
            return new RunningGame(process, display, dumpPath, audioPath, firstFrame);
        }
        catch
        {
            process.Kill();
            process.Dispose();
            throw;
        }
    }

    /// <summary>Waits for a dump line after the ones already seen that satisfies <paramref name="wanted"/>.</summary>
    public DumpFrame WaitFor(Func<DumpFrame, bool> wanted, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            if (process.HasExited)
            {
                Assert.Fail($"the game quit (exit {process.ExitCode}) while waiting for {what}; {Situation()}");
            }

            if (ReadLines(wanted) is { } frame)
            {
                return frame;
            }

            Thread.Sleep(30);
        }

        Assert.Fail($"no frame with {what} within {Patience}; {Situation()}");
        return null!;
    }

    /// <summary>What a failure message tells of the game: its last frame seen and what it wrote.</summary>
    private string Situation() =>
        $"last frame seen: {Latest.Frame} of {Latest.Scene} at {Latest.Width}x{Latest.Height}, {linesSeen} dump lines read"
        + $"\nthe game's output:\n{string.Join('\n', output)}\nits errors:\n{string.Join('\n', errors)}";

    /// <summary>
    /// Waits for the prefs.json in <paramref name="data"/> to satisfy <paramref name="wanted"/>: the game
    /// saves off its main thread, so a save asked for in a frame lands after that frame's dump line.
    /// </summary>
    public Dictionary<string, int> WaitForSaved(string data, Func<Dictionary<string, int>, bool> wanted, string what)
    {
        var file = Path.Combine(data, "prefs.json");
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            // Each save renames a whole file into place: what is read is one save's or none.
            if (File.Exists(file) && System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(file)) is { } saved && wanted(saved))
            {
                return saved;
            }

            Assert.False(process.HasExited, $"the game quit while waiting for {what} in prefs.json");
            Thread.Sleep(30);
        }

        Assert.Fail($"prefs.json without {what} after {Patience}");
        return null!;
    }

    /// <summary>Takes in every dump line written so far, without waiting for more.</summary>
    public void CatchUp() => ReadLines(_ => false);

    /// <summary>Waits for a line on the game's standard output.</summary>
    public string WaitForOutput(Func<string, bool> wanted, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            if (output.FirstOrDefault(wanted) is { } line)
            {
                return line;
            }

            Assert.False(process.HasExited, $"the game quit while waiting for {what}");
            Thread.Sleep(30);
        }

        Assert.Fail($"no output line with {what} within {Patience}");
        return null!;
    }

    /// <summary>A click as a player makes it: the pointer moves over the element, presses and releases.</summary>
    public void Click(string name) => Pointer(name, "click", "1");

    /// <summary>
    /// Clicks the named elements one after another, <paramref name="gap"/> apart, in one xdotool run that
    /// goes on while this returns; the places are those of the last frame seen.
    /// </summary>
    public Process ClickInTurn(IEnumerable<string> names, TimeSpan gap) => PlayInTurn(names.Select(name => InputStep.Click(name)), gap);

    /// <summary>
    /// Plays the steps one after another, <paramref name="gap"/> apart (none at zero), in one xdotool run
    /// that goes on while this returns. Clicks go to the places of the last frame seen, keys to the
    /// game's window, which is given the keyboard's focus first when there are any.
    /// </summary>
    public Process PlayInTurn(IEnumerable<InputStep> steps, TimeSpan gap)
    {
        var gapSeconds = gap.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        var chain = new List<string>();
        var list = steps.ToList();
        if (list.Any(s => s.Keys is not null))
        {
            chain.AddRange(["windowfocus", "--sync", Window]);
        }

        foreach (var step in list)
        {
            if (step.Element is { } name)
            {
                var (x, y) = Centre(step.PlaceOf ?? name);
                chain.AddRange(["mousemove", "--window", Window, $"{x}", $"{y}", "click", "1"]);
            }
            else
            {
                // Pressed and let go at once: a key pressed again straight after is still two presses.
                chain.AddRange(["key", "--delay", "0", step.Keys!]);
            }

            if (gap > TimeSpan.Zero)
            {
                chain.AddRange(["sleep", gapSeconds]);
            }
        }

        return display.StartXDoTool([.. chain]);
    }

    /// <summary>
    /// Presses the named element, then hides the window before the release, which so goes nowhere, and
    /// shows it again: as minimising or a screen lock in the middle of a press does.
    /// </summary>
    public void PressAndLoseTheRelease(string name, Func<DumpFrame, bool> pressed)
    {
        Press(name);
        WaitFor(pressed, $"{name} pressed");
        display.XDoTool("windowunmap", "--sync", Window);
        Release();
        display.XDoTool("windowmap", "--sync", Window);
    }

    /// <summary>Presses the left button over the named element and holds it.</summary>
    public void Press(string name) => Pointer(name, "mousedown", "1");

    /// <summary>Releases the left button where the pointer is.</summary>
    public void Release() => display.XDoTool("mouseup", "1");

    /// <summary>Key strokes as a player types them (xdotool key names: "Tab", "Return", "4", "Right"), to the game's window.</summary>
    public void Keys(params string[] keys)
    {
        display.XDoTool("windowfocus", "--sync", Window);
        display.XDoTool(["key", "--delay", "60", .. keys]);
    }

    /// <summary>A press and a release sent back to back, as a touchpad tap delivers them.</summary>
    public void Tap(string name) => Pointer(name, "mousedown", "1", "mouseup", "1");

    /// <summary>Resizes the window through the window system, as a player's drag would.</summary>
    public void Resize(int width, int height) => display.XDoTool("windowsize", Window, $"{width}", $"{height}");

    /// <summary>The sound written so far, as floats (left, right, left, ...).</summary>
    public float[] Sound()
    {
        Assert.NotNull(AudioPath);
        using var stream = new FileStream(AudioPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[stream.Length / 8 * 8];
        stream.ReadExactly(bytes);
        return MemoryMarshal.Cast<byte, float>(bytes).ToArray();
    }

    /// <summary>Waits until this many more seconds of sound have been written.</summary>
    public float[] SoundFor(double seconds)
    {
        var from = Sound().Length;
        var until = DateTime.UtcNow + Patience;
        var wanted = from + (int)(seconds * SampleRate * 2);
        while (DateTime.UtcNow < until)
        {
            var sound = Sound();
            if (sound.Length >= wanted)
            {
                return sound;
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"the sound did not go on for {seconds} s");
        return [];
    }

    /// <summary>Asks the game to quit as the system asks at shutdown, and returns its exit code.</summary>
    public int Terminate()
    {
        AskToQuit();
        return WaitForExit("SIGTERM");
    }

    /// <summary>Sends the system's request to quit (SIGTERM) and returns at once; <see cref="WaitForExit"/> waits for the end.</summary>
    public void AskToQuit() => Assert.Equal(0, Kill(process.Id, SigTerm));

    /// <summary>Ends the game on the spot (SIGKILL), as a crash or a power cut does, and waits until it is gone.</summary>
    public void KillNow()
    {
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>Closes the window as the player does with its close button, and returns the exit code.</summary>
    public int CloseWindow()
    {
        WindowManager.RequestClose(display.Display, Window);
        return WaitForExit("the window's close request");
    }

    /// <summary>
    /// Has another program end the window through the X server (xdotool's windowclose destroys the
    /// window, windowkill cuts the game's connection), and returns the exit code.
    /// </summary>
    public int EndWindowFromOutside(string how)
    {
        display.XDoTool(how, Window);
        return WaitForExit(how);
    }

    /// <summary>Waits for the game to end after <paramref name="after"/>, and returns its exit code.</summary>
    public int WaitForExit(string after)
    {
        if (!process.WaitForExit(Patience))
        {
            process.Kill();
            Assert.Fail($"the game did not quit on {after}");
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }

        process.Dispose();
    }

    /// <summary>Reads the unseen whole lines up to the first that <paramref name="wanted"/> takes.</summary>
    private DumpFrame? ReadLines(Func<DumpFrame, bool> wanted)
    {
        if (!File.Exists(dumpPath))
        {
            return null;
        }

        // Only whole lines: the game may be writing the last one right now.
        var lines = ReadAllShared(dumpPath).Split('\n');
        while (linesSeen < lines.Length - 1)
        {
            var frame = DumpFrame.Parse(lines[linesSeen++]);
            Latest = frame;
            if (wanted(frame))
            {
                return frame;
            }
        }

        return null;
    }

    private static string ReadAllShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static DataReceivedEventHandler Into(ConcurrentQueue<string> lines) => (_, e) =>
    {
        if (e.Data is not null)
        {
            lines.Enqueue(e.Data);
        }
    };

    private void Pointer(string name, params string[] actions)
    {
        var (x, y) = Centre(name);
        display.XDoTool(["mousemove", "--window", Window, $"{x}", $"{y}", .. actions]);
    }

    private (int X, int Y) Centre(string name)
    {
        var element = Latest[name];
        return ((int)(element.X + (element.W / 2)), (int)(element.Y + (element.H / 2)));
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
