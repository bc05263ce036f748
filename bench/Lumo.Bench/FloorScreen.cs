using System.Globalization;

namespace Lumo.Bench;

/// <summary>
/// The floor program started cold on the display, holding the textures of a screen's layers: each press
/// it gets draws them all and presents, and it tells when it presented and how long the frame took.
/// </summary>
internal sealed class FloorScreen : IDisposable
{
    private readonly Display display;
    private readonly string window;

    public FloorScreen(Display display, Builds builds, string layers, int width = 720, int height = 1280, bool countMallocs = false)
    {
        this.display = display;
        Run = new ColdRun(display, builds, builds.Floor, ["--screen", layers, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture)], countMallocs);
        if (Run.Output.ReadLine() != "ready")
        {
            throw new InvalidOperationException("the floor did not make its textures");
        }

        window = display.Focus();
        Run.WaitUntilIdle();
    }

    public ColdRun Run { get; }

    /// <summary>Sends a key press; returns milliseconds from the press to the present, and of the frame.</summary>
    public (double Latency, double Frame) Press(string key = "Right") => Answer($"key {key}");

    /// <summary>Resizes the floor's window (an X request, as a window manager makes); returns milliseconds from the request to the present at that size, and of the frame.</summary>
    public (double Latency, double Frame) Resize(int width, int height) =>
        Answer(string.Create(CultureInfo.InvariantCulture, $"windowsize {window} {width} {height}"));

    private (double Latency, double Frame) Answer(string command)
    {
        var sent = display.Send(command);
        var reply = Run.Output.ReadLine() ?? throw new InvalidOperationException("the floor ended");
        var p = reply.Split(' ');
        return (double.Parse(p[0], CultureInfo.InvariantCulture) - sent, double.Parse(p[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The floor's typical press: the medians of press to present and of the frame over
    /// <paramref name="presses"/> presses 100 ms apart, so one frame the busy machine delayed does not make the floor.
    /// </summary>
    public (double Latency, double Frame) Typical(int presses = 5)
    {
        var latencies = new double[presses];
        var frames = new double[presses];
        Paced.Every(presses, 100, i => (latencies[i], frames[i]) = Press());
        Array.Sort(latencies);
        Array.Sort(frames);
        return (latencies[presses / 2], frames[presses / 2]);
    }

    public void Dispose() => Run.Dispose();
}
