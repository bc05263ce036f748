using System.Globalization;
using Lumo.Platform.Logging;

namespace Lumo.Platform.Sdl;

/// <summary>
/// What the tests can ask of the running game through its environment: a frame that ends in an error, a
/// stall of the main loop, and holds until a file exists. Nothing is asked unless the environment says
/// so; each is a check of a frame number on the frames that pass, allocating nothing.
/// </summary>
public sealed partial class SdlHost
{
    /// <summary>
    /// For tests: the frame after whose step the main loop stands still for a while, as a slow frame
    /// would. The sound goes on meanwhile: it is mixed on the device's own thread.
    /// </summary>
    public (long Frame, TimeSpan Length)? Stall { get; set; }

    /// <summary>
    /// For tests: frames after whose step the game stands still until the file <c>Until</c> exists
    /// (frame 0: once the window is open, before it is placed and the first screen is built, see
    /// <see cref="HoldIfAsked"/>), so a test can act on the display while the game is not reading from
    /// it, in an order of its own choosing.
    /// </summary>
    public (long Frame, string Until)[] Holds { get; set; } = [];

    /// <summary>
    /// For tests: the frame whose step ends in an error of the game's own, as a fault in a behaviour
    /// would, or (<c>OnWorker</c>) that starts a thread of its own which fails, so the way the program
    /// stops on either can be checked.
    /// </summary>
    public (long Frame, bool OnWorker)? Fault { get; set; }

    /// <summary>
    /// Takes <see cref="Stall"/>, <see cref="Holds"/> and <see cref="Fault"/> from LUMO_TEST_STALL,
    /// LUMO_TEST_HOLD and LUMO_TEST_FAULT; the program calls it once, before the game is built.
    /// </summary>
    public void ReadTestRequests()
    {
        Stall = StallForTests();
        Holds = HoldsForTests();
        Fault = FaultForTests();
    }

    /// <summary>
    /// Stands still after <paramref name="frame"/> when <see cref="Holds"/> asks for it, until its file
    /// exists; the program calls it with 0 once the window is open, before it places the window and
    /// builds the first screen.
    /// </summary>
    public void HoldIfAsked(long frame, ILog log)
    {
        // Indexed: this runs every frame.
        for (var i = 0; i < Holds.Length; i++)
        {
            var (at, until) = Holds[i];
            if (at != frame)
            {
                continue;
            }

            log.Info($"the game stands still after frame {frame} until {until} exists, as asked for a test");
            while (!File.Exists(until))
            {
                Thread.Sleep(10);
            }

            log.Info("the game goes on");
        }
    }

    /// <summary>Right after the game's step: the error <see cref="Fault"/> asks for in this frame.</summary>
    private void FailIfAsked(GameWorld game)
    {
        if (Fault is { } fault && game.Frame == fault.Frame)
        {
            var what = $"a fault in frame {fault.Frame}, as asked for a test";
            if (!fault.OnWorker)
            {
                throw new InvalidOperationException(what);
            }

            new Thread(() => throw new InvalidOperationException(what)) { IsBackground = true }.Start();
        }
    }

    /// <summary>Once the frame's sound has moved on: the stall and the holds asked for after this frame.</summary>
    private void StandStillIfAsked(GameWorld game)
    {
        if (Stall is { } stall && game.Frame == stall.Frame)
        {
            game.Log.Info($"the main loop stands still for {stall.Length.TotalMilliseconds:0} ms, as asked for a test");
            Thread.Sleep(stall.Length);
            game.Log.Info("the main loop goes on");
        }

        HoldIfAsked(game.Frame, game.Log);
    }

    /// <summary>
    /// LUMO_TEST_FAULT="FRAME" makes that frame's step end in an error of the game's own;
    /// "FRAME,worker" has it start a thread that fails instead. Anything else in it is ignored.
    /// </summary>
    private static (long Frame, bool OnWorker)? FaultForTests()
    {
        var parts = Environment.GetEnvironmentVariable("LUMO_TEST_FAULT")?.Split(',');
        return parts is [var frame, .. var rest]
            && rest is [] or ["worker"]
            && long.TryParse(frame, NumberStyles.None, CultureInfo.InvariantCulture, out var f)
                ? (f, rest is ["worker"])
                : null;
    }

    /// <summary>
    /// LUMO_TEST_STALL="FRAME,MILLISECONDS" holds the main loop still once, after that frame, as a slow
    /// frame would: the tests check that the sound rides it out. Anything else in it is ignored.
    /// </summary>
    private static (long Frame, TimeSpan Length)? StallForTests()
    {
        var parts = Environment.GetEnvironmentVariable("LUMO_TEST_STALL")?.Split(',');
        return parts is [var frame, var ms]
            && long.TryParse(frame, NumberStyles.None, CultureInfo.InvariantCulture, out var f)
            && int.TryParse(ms, NumberStyles.None, CultureInfo.InvariantCulture, out var m)
            && m <= 10_000
                ? (f, TimeSpan.FromMilliseconds(m))
                : null;
    }

    /// <summary>
    /// LUMO_TEST_HOLD="FRAME,FILE;FRAME,FILE..." has the game stand still after each frame named (0: once
    /// the window is open, before it is placed and the first screen is built) until its FILE exists. A
    /// hold written otherwise is ignored.
    /// </summary>
    private static (long Frame, string Until)[] HoldsForTests()
    {
        var holds = new List<(long, string)>();
        foreach (var hold in (Environment.GetEnvironmentVariable("LUMO_TEST_HOLD") ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (hold.Split(',', 2) is [var frame, { Length: > 0 } until]
                && long.TryParse(frame, NumberStyles.None, CultureInfo.InvariantCulture, out var f))
            {
                holds.Add((f, until));
            }
        }

        return [.. holds];
    }
}
