using Lumo.Platform;

namespace Lumo.Bench;

/// <summary>Idle: a frame with nothing to do, against doing nothing but keeping to the frame rate.</summary>
internal static class IdleFrame
{
    public static void Measure(Table table, Stage stage, GameWorld world) =>
        table.Pair(
            "CPU of an idle frame",
            "sleeping through the frame as the loop does",
            () => Cost.Cpu(() => SDL.SDL3.SDL_DelayPrecise(1_000_000_000UL / 60), 60),
            () => Cost.Cpu(() => stage.Host.Run(world, maxFrames: 1), 60),
            "at the floor's (1.0x)");
}
