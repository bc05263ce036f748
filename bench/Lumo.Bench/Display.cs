using System.Diagnostics;

namespace Lumo.Bench;

/// <summary>
/// A virtual X display the shipped game opens its real window on, large enough that its window takes
/// its largest first size, 720 x 1280; and one xdotool reading commands as they come, so an input event
/// goes out moments after the time taken for it.
/// </summary>
internal sealed class Display : IDisposable
{
    public const string Size = "720 x 1280";

    private readonly Process xvfb;
    private readonly Process input;

    private Display(int number, Process xvfb)
    {
        Number = number;
        this.xvfb = xvfb;
        Environment = new Dictionary<string, string> { ["DISPLAY"] = $":{number}", ["SDL_VIDEO_DRIVER"] = "x11", ["SDL_AUDIO_DRIVER"] = "dummy" };
        var start = new ProcessStartInfo("xdotool", ["-"]) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = $":{number}";
        input = Process.Start(start)!;
        input.StandardOutput.ReadToEndAsync();
        input.StandardError.ReadToEndAsync();
    }

    public int Number { get; }

    /// <summary>What a program needs in its environment to open its window here.</summary>
    public Dictionary<string, string> Environment { get; }

    public static bool CanStart => Processes.OnPath("Xvfb") && Processes.OnPath("xdotool");

    public static Display Start()
    {
        var number = 90 + (System.Environment.ProcessId % 100);
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [$":{number}", "-screen", "0", "1600x1600x24", "-nolisten", "tcp", "-noreset"]) { RedirectStandardError = true })!;
        xvfb.StandardError.ReadToEndAsync();
        // The display serves once a client's request is answered, which is after its socket is there.
        var environment = new Dictionary<string, string> { ["DISPLAY"] = $":{number}" };
        Processes.Until(() => Processes.Tool(environment, "xdotool", "getmouselocation").Contains("screen:", StringComparison.Ordinal), "the virtual display");
        return new Display(number, xvfb);
    }

    /// <summary>Sends one xdotool command (such as "key Right"); returns the monotonic time taken just before it went.</summary>
    public double Send(string command)
    {
        var at = Clock.Now;
        input.StandardInput.WriteLine(command);
        input.StandardInput.Flush();
        return at;
    }

    /// <summary>The window of the game (or of a floor, which takes its title), once it is there, with the keyboard's focus.</summary>
    public string Focus()
    {
        string? window = null;
        Processes.Until(() => (window = Processes.Tool(Environment, "xdotool", "search", "--name", "^Lumo Dress-Up$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()) is not null, "the window");
        Processes.Tool(Environment, "xdotool", "windowfocus", "--sync", window!);
        return window!;
    }

    public void Dispose()
    {
        input.StandardInput.Close();
        input.WaitForExit(2000);
        input.Dispose();
        xvfb.Kill();
        xvfb.WaitForExit();
        xvfb.Dispose();
    }
}
