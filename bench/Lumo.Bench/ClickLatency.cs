using Lumo.Platform;

namespace Lumo.Bench;

/// <summary>
/// From the click put on SDL's queue to the present of the frame that shows it, against drawing and
/// presenting that frame alone.
/// </summary>
internal static class ClickLatency
{
    public static void Measure(Table table, Stage stage, GameWorld world, Clicks clicks)
    {
        double Latency(Action frame, int times)
        {
            double total = 0;
            for (var i = 0; i < times; i++)
            {
                var start = SDL.SDL3.SDL_GetTicksNS();
                frame();
                total += (stage.Host.LastPresentedAt - start) / 1e6;
            }

            return total / times;
        }

        table.Pair(
            "click to the present of the frame that shows it",
            "drawing and presenting that frame",
            () => Latency(() => stage.Host.Redraw(world), 60),
            () => Latency(clicks.ChangedFrame, 60),
            "at most 1.05x");
    }
}
