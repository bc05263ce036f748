using System.Diagnostics;
using Lumo.Platform.Ui;

namespace Lumo.Platform.Sdl;

// How long frames take to reach the screen, for the UI dump: in the stopwatch's ticks, which are the
// monotonic clock's, so that a dump's times line up with times taken outside the game.
public sealed partial class SdlHost
{
    private long workStartedAt;
    private bool workCarriedOver;
    private long longestFrame;
    private long presentedAt;

    // A frame's work starts here, unless the frame before waited for a screen that has just opened (its
    // first frame is shown instead: the wait is part of that frame's way to the screen).
    private void BeginFrameWork()
    {
        if (!workCarriedOver)
        {
            workStartedAt = Stopwatch.GetTimestamp();
        }

        workCarriedOver = false;
    }

    private void CarryFrameWorkOver() => workCarriedOver = true;

    private void NotePresented()
    {
        presentedAt = Stopwatch.GetTimestamp();
        longestFrame = Math.Max(longestFrame, presentedAt - workStartedAt);
    }

    // Written after the present, describing what it showed; the longest frame starts again after a line.
    private void Dump(UiDump? dump, GameWorld game)
    {
        var times = new FrameTimes(Milliseconds(presentedAt), Milliseconds(longestFrame));
        if (dump?.WriteIfChanged(game.Frame, times, game.CurrentScene, game.Screen.Width, game.Screen.Height, game.Documents) == true)
        {
            longestFrame = 0;
        }
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
