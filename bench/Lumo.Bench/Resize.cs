using Lumo.Platform;

namespace Lumo.Bench;

/// <summary>
/// Resize: frames drawn and CPU spent until the screen has settled at the new size, against rasterising
/// the same pictures at that size and drawing once.
/// </summary>
internal static class Resize
{
    public static unsafe void Measure(Table table, Stage stage, GameWorld world)
    {
        var host = stage.Host;
        var keeper = world.Objects.Single(o => o.Name == "CameraSettings");
        world.Destroy(keeper);
        stage.Settle(world);
        // Each resize goes to a size not seen before, so no raster of it is held yet.
        var (_, h) = host.PixelSize;
        var resizes = 0;
        var frames = new List<double>();
        double ResizeOnce()
        {
            var toH = (h * 3 / 4) - (16 * resizes++);
            var toW = toH * 9 / 16;
            SDL.SDL3.SDL_SetWindowSize(Stage.FirstWindow(), toW, toH);
            var drawn = host.FramesDrawn;
            var cpu = Cost.Cpu(
                () =>
                {
                    // Until the frame drawn with the new size's own rasters (the second), or plainly stuck.
                    for (var frame = 0; frame < 200 && host.FramesDrawn - drawn < 2; frame++)
                    {
                        host.Run(world, maxFrames: 1);
                    }
                },
                1);
            // Every frame drawn for it, counted once the screen is still and its neighbours are ready again.
            stage.Settle(world);
            frames.Add(host.FramesDrawn - drawn);
            return cpu;
        }

        var ratios = table.Pairs(() => Cost.Cpu(() => host.RedrawWithFreshRasters(world), 1), ResizeOnce);

        // Back to the size the game opens at, for the measures that follow.
        SDL.SDL3.SDL_SetWindowSize(Stage.FirstWindow(), h * 9 / 16, h);
        stage.Settle(world);
        table.Row("frames drawn for a resize to settle", "one frame", [frames.Max()], "at most 3", absolute: true);
        table.Row("CPU of a resize until it has settled", "rasterising the same pictures at the new size and drawing once", ratios, "at most 1.5x");
    }
}
