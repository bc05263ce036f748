using System.Diagnostics;
using Lumo.Game;
using Lumo.Platform;
using Lumo.Platform.Assets;
using Lumo.Platform.Ui;

// Each measure is a ratio against a floor timed in the same run, so a busy machine moves both alike.
// Run with: dotnet run -c Release --project bench/Lumo.Bench
var root = AssetStore.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("assets folder not found");

GameWorld NewCelestine()
{
    var log = new MemoryLog();
    var game = new GameWorld(new AssetStore(root, log), new MemoryPreferences(), log, GameCatalog.Create());
    game.LoadSceneNow("Lumo_MainScene_Celestine");
    game.Step();
    return game;
}

var game = NewCelestine();
var document = game.Documents[0];

// The floor: one walk over the screen's tree reading what a frame must read of every element.
var floorSink = 0f;
void Floor()
{
    floorSink += Walk(document.Root);
}

static float Walk(Element e)
{
    var sum = e.Opacity + (e.Display == DisplayStyle.None ? 1f : 0f);
    foreach (var child in e.Children)
    {
        sum += Walk(child);
    }

    return sum;
}

var button = document.Query("ButtonItem4")!;
var box = CanvasTransform.Of(button).Box(button);
var (cx, cy) = (box.X + (box.W / 2), box.Y + (box.H / 2));

Report("steady frame", Measure(Floor), Measure(game.Step), allocations: Allocations(game.Step));
Report("click on a slot", Measure(Floor), Measure(() =>
{
    game.Dispatcher.PointerDown(cx, cy);
    game.Dispatcher.PointerUp(cx, cy);
    game.Step();
}), allocations: null);
Report("open Celestine (warm files)", Measure(Floor), Measure(() => NewCelestine(), iterations: 20), allocations: null);
Console.WriteLine(floorSink > 0 ? string.Empty : " ");

static double Measure(Action action, int iterations = 2000)
{
    for (var i = 0; i < Math.Min(iterations, 50); i++)
    {
        action();
    }

    var best = double.MaxValue;
    for (var round = 0; round < 5; round++)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++)
        {
            action();
        }

        best = Math.Min(best, watch.Elapsed.TotalMilliseconds * 1000 / iterations);
    }

    return best;
}

static long Allocations(Action action)
{
    action();
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < 1000; i++)
    {
        action();
    }

    return (GC.GetAllocatedBytesForCurrentThread() - before) / 1000;
}

static void Report(string name, double floorMicros, double micros, long? allocations)
{
    var extra = allocations is { } a ? $", {a} bytes allocated per call" : string.Empty;
    Console.WriteLine($"{name}: {micros / floorMicros:F2} x the floor ({micros:F1} us against {floorMicros:F1} us){extra}");
}
