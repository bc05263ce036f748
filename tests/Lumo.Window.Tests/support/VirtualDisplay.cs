using System.Diagnostics;

namespace Lumo.Window.Tests.Support;

/// <summary>
/// An X display of its own (Xvfb through xvfb-run), and xdotool to act on it as a person would.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private const int SigTerm = 15;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    // xvfb-run -a takes the first display number without a lock file: two started at once may pick the
    // same one, and the second server fails. One at a time, each is up (its lock file written) before the next.
    private static readonly object Starting = new();
    private readonly Process server;
    private readonly int holderId;
    private readonly int? xvfbId;
    private readonly string lockFile;

    private VirtualDisplay(Process server, string display, string authority, int holderId)
    {
        this.server = server;
        Display = display;
        Authority = authority;
        this.holderId = holderId;

        // The X server's own process, from the lock file it writes, so it can be ended even when
        // xvfb-run's clean-up does not get that far.
        lockFile = $"/tmp/.X{display.TrimStart(':')}-lock";
        xvfbId = File.Exists(lockFile) && int.TryParse(File.ReadAllText(lockFile).Trim(), out var id) ? id : null;
    }

    public string Display { get; }

    public string Authority { get; }

    /// <summary>
    /// A new display. Access control is off, so that the tests' own Xlib calls can reach it as well as the
    /// game. The server does not reset when its last client leaves (a game killed or quit between two
    /// runs), for a connection made while it resets is refused. Without the tools the test is skipped,
    /// and under CI it fails.
    /// </summary>
    public static VirtualDisplay Start()
    {
        var missing = new[] { "xvfb-run", "xdotool" }.Where(t => !OnPath(t)).ToArray();
        if (missing.Length > 0)
        {
            var reason = $"needs {string.Join(" and ", missing)} (apt-get install -y xvfb xauth xdotool)";
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", reason);
            Skip.If(true, reason);
        }

        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1600x24 -ac -noreset", "sh", "-c", "echo \"$DISPLAY $XAUTHORITY $$\"; exec sleep 600" })
        {
            start.ArgumentList.Add(a);
        }

        Process server;
        string? line;
        lock (Starting)
        {
            server = Process.Start(start)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            line = server.StandardOutput.ReadLineAsync().WaitAsync(Limit).GetAwaiter().GetResult();
        }

        var parts = line?.Split(' ');
        if (parts is not { Length: 3 } || !int.TryParse(parts[2], out var holder))
        {
            server.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"xvfb-run did not start a display: '{line}'");
        }

        return new VirtualDisplay(server, parts[0], parts[1], holder);
    }

    /// <summary>Runs xdotool on this display and returns what it printed.</summary>
    public string XDoTool(params string[] args) => Run("xdotool", args);

    private string Run(string tool, string[] args)
    {
        using var process = Process.Start(ToolStart(tool, args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill();
            Assert.Fail($"{tool} {string.Join(' ', args)} did not finish");
        }

        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', args)}: exit {process.ExitCode} {error.Result}");
        return output.Result;
    }

    /// <summary>Saves what the whole screen shows as a PNG file (ImageMagick's import).</summary>
    public void Capture(string path) => Run("import", ["-window", "root", path]);

    /// <summary>What xprop tells of a window's property (for instance the size hints it gives the window manager).</summary>
    public string XProp(string window, string property)
    {
        Assert.True(OnPath("xprop"), "needs xprop (apt-get install -y x11-utils)");
        return Run("xprop", ["-id", window, property]);
    }

    /// <summary>
    /// Starts xdotool on this display and leaves it running; what it prints is dropped. For a chain of
    /// actions that may meet a window gone part way.
    /// </summary>
    public Process StartXDoTool(params string[] args)
    {
        var process = Process.Start(ToolStart("xdotool", args))!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private ProcessStartInfo ToolStart(string tool, string[] args)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = Display;
        start.Environment["XAUTHORITY"] = Authority;
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    public void Dispose()
    {
        // Ending the command that holds the display lets xvfb-run stop its server and clean up.
        try
        {
            using var holder = Process.GetProcessById(holderId);
            holder.Kill();
        }
        catch (ArgumentException)
        {
            // Already gone.
        }

        if (!server.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            server.Kill(entireProcessTree: true);
        }

        server.Dispose();
        EndXvfb();
    }

    private void EndXvfb()
    {
        if (xvfbId is not { } id)
        {
            return;
        }

        // xvfb-run has ended by now, and with it its own attempt; an X server left running is asked to
        // stop here, and given a moment to remove its lock file.
        try
        {
            using var xvfb = Process.GetProcessById(id);
            if (xvfb.ProcessName != "Xvfb" || Kill(id, SigTerm) != 0)
            {
                return;
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return;
        }

        for (var i = 0; i < 100 && File.Exists(lockFile); i++)
        {
            Thread.Sleep(20);
        }
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
