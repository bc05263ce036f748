using Lumo.Platform;
using Lumo.Platform.Ui;

namespace Lumo.Bench;

/// <summary>
/// Frames that show a click: each click, on two item buttons in turn, arrives as SDL's mouse events,
/// through the host's event dispatch, as a player's does.
/// </summary>
internal sealed class Clicks(Stage stage, GameWorld world)
{
    private readonly (float X, float Y)[] points = [stage.WindowPoint(world, "ButtonItem4"), stage.WindowPoint(world, "ButtonItem6")];
    private int clicks;

    public void ChangedFrame() => Frame(null);

    public void Frame(UiDump? dump)
    {
        var (x, y) = points[clicks++ % 2];
        Stage.PushClick(x, y);
        stage.Host.Run(world, maxFrames: 1, dump);
    }
}
