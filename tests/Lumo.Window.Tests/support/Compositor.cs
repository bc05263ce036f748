using System.Diagnostics;

namespace Lumo.Window.Tests.Support;

/// <summary>
/// A Wayland compositor of its own (weston's headless backend) that scales its output: windows on it
/// have more pixels than points, as on a high-density display. Without weston the test is skipped, and
/// under CI it fails.
/// </summary>
public sealed class Compositor : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    private readonly Process process;
    private readonly TempFolder folder;

    private Compositor(Process process, TempFolder folder, string socket)
    {
        this.process = process;
        this.folder = folder;
        Socket = socket;
    }

    /// <summary>The folder the compositor's socket is in (XDG_RUNTIME_DIR for its clients).</summary>
    public string RuntimeDirectory => folder.Path;

    /// <summary>The socket's name (WAYLAND_DISPLAY for its clients).</summary>
    public string Socket { get; }

    public static Compositor Start(int scale)
    {
        if (!VirtualDisplay.OnPath("weston"))
        {
            const string reason = "needs weston (apt-get install -y weston)";
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", reason);
            Skip.If(true, reason);
        }

        // Made for this user alone, as a runtime folder must be.
        var folder = new TempFolder();
        const string socket = "lumo-test";
        var start = new ProcessStartInfo("weston")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["XDG_RUNTIME_DIR"] = folder.Path;
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var a in new[] { "--backend=headless-backend.so", $"--scale={scale}", "--width=1600", "--height=2000", $"--socket={socket}", "--idle-time=0", "--no-config" })
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var until = DateTime.UtcNow + Limit;
        while (!File.Exists(System.IO.Path.Combine(folder.Path, socket)) && DateTime.UtcNow < until && !process.HasExited)
        {
            Thread.Sleep(20);
        }

        var compositor = new Compositor(process, folder, socket);
        if (!File.Exists(System.IO.Path.Combine(folder.Path, socket)))
        {
            compositor.Dispose();
            Assert.Fail("weston did not open its socket");
        }

        return compositor;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }

        process.Dispose();
        folder.Dispose();
    }
}
