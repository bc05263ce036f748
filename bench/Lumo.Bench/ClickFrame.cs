using Lumo.Platform;

namespace Lumo.Bench;

/// <summary>The processor time of a frame that shows a click, against redrawing the same screen.</summary>
internal static class ClickFrame
{
    public static void Measure(Table table, Stage stage, GameWorld world, Clicks clicks) =>
        table.Pair(
            "CPU of a frame that shows a click",
            "redrawing the same screen (same textures, same calls)",
            () => Cost.Cpu(() => stage.Host.Redraw(world), 60),
            () => Cost.Cpu(clicks.ChangedFrame, 60),
            "at most 1.05x");
}
