using System.Diagnostics;
using System.Globalization;
using Lumo.Game;
using Lumo.Game.Wardrobe;
using Lumo.Platform;
using Lumo.Platform.Assets;
using Lumo.Platform.Logging;
using Lumo.Platform.Preferences;
using Lumo.Platform.Sdl;
using Lumo.Platform.Ui;

// Every measure is a ratio against a floor that does a strict part of the same work, run in turn with
// it (A B A B ...), so a busy machine moves both alike; each prints the minimum, median and maximum
// ratio of its pairs. Run with: dotnet run -c Release --project bench/Lumo.Bench [-- --pairs N]
var pairs = args is ["--pairs", var n] ? int.Parse(n, CultureInfo.InvariantCulture) : 7;
var repo = FindRepo();
var rows = new List<string>();

// The child processes read these from their environment; this process's own SDL reads its hints.
Environment.SetEnvironmentVariable("SDL_VIDEO_DRIVER", "offscreen");
Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", "dummy");
SDL.SDL3.SDL_SetHintWithPriority(SDL.SDL3.SDL_HINT_VIDEO_DRIVER, "offscreen", SDL.SDL_HintPriority.SDL_HINT_OVERRIDE);
SDL.SDL3.SDL_SetHintWithPriority(SDL.SDL3.SDL_HINT_AUDIO_DRIVER, "dummy", SDL.SDL_HintPriority.SDL_HINT_OVERRIDE);

// ----- start-up: the shipped build of the game against a bare SDL program built the same way -----
var build = Path.Combine(Path.GetTempPath(), $"lumo-bench-{Environment.ProcessId}");
var game = Publish("src/Lumo.App", Path.Combine(build, "game"), "lumo-dressup");
var floor = Publish("bench/Lumo.Floor", Path.Combine(build, "floor"), "Lumo.Floor");
var data = Path.Combine(build, "data");
Directory.CreateDirectory(data);
Row(
    "start to Celestine's first frame, whole process",
    "a bare SDL program presenting one cleared frame",
    Pairs(() => Wall(() => RunProcess(floor)), () => Wall(() => RunProcess(game, "--scene", "Lumo_MainScene_Celestine", "--frames", "1", "--data-dir", data))),
    "at most 2.5x");

// ----- in the process: the real host loop with SDL's offscreen driver -----
// The game's own log and preferences store, writing to files as in play.
using var log = new DebugLog(TextWriter.Null, Path.Combine(data, "bench-log.txt"));
using var preferences = PreferencesStore.Open(data, log);
using var host = SdlHost.TryCreate(log, out var error) ?? throw new InvalidOperationException(error);
var world = Open("Lumo_MainScene_Celestine");
Settle(world);

// A click arrives as SDL's mouse events, through the host's event dispatch, as a player's does.
var clickPoints = new[] { WindowPoint(world, "ButtonItem4"), WindowPoint(world, "ButtonItem6") };
var clicks = 0;
void ChangedFrame()
{
    var (x, y) = clickPoints[clicks++ % 2];
    PushClick(x, y);
    host.Run(world, maxFrames: 1);
}

Row(
    "CPU of a frame that shows a click",
    "redrawing the same screen (same textures, same calls)",
    Pairs(() => Cpu(() => host.Redraw(world), 60), () => Cpu(ChangedFrame, 60)),
    "at most 1.05x");

Row(
    "bytes allocated per idle frame, all threads",
    "none",
    [Allocated(() => host.Run(world, maxFrames: 1), 120)],
    "0",
    absolute: true);
Row(
    "bytes allocated per changed frame, all threads",
    "none",
    [Allocated(ChangedFrame, 60)],
    "0",
    absolute: true);

// Resize: frames drawn until the screen has settled at the new size.
{
    var keeper = world.Objects.Single(o => o.Name == "CameraSettings");
    world.Destroy(keeper);
    Settle(world);
    var (w, h) = host.PixelSize;
    var drawn = host.FramesDrawn;
    unsafe
    {
        int count;
        var windows = SDL.SDL3.SDL_GetWindows(&count);
        SDL.SDL3.SDL_SetWindowSize(windows[0], w * 3 / 4, h * 3 / 4);
        SDL.SDL3.SDL_free(windows);
    }

    host.Run(world, maxFrames: 60);
    Row("frames drawn for a resize to settle", "one frame", [host.FramesDrawn - drawn], "at most 3", absolute: true);
}

// Memory: resident size after walking the whole ring once and three times.
{
    var walker = Open("Lumo_MainScene_Celestine");
    Settle(walker);
    double Lap()
    {
        for (var i = 0; i < 11; i++)
        {
            Click(walker, WardrobeScreen.NextCharacter);
            Settle(walker);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / 1048576.0;
    }

    var first = Lap();
    Lap();
    var third = Lap();
    Row("resident memory after three laps of the ring", $"after one lap ({first:F0} MB)", [third / first], "flat (1.0x)");
}

Console.WriteLine($"Lumo Dress-Up benchmarks, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, {CpuModel()}, {host.RendererName} renderer, {pairs} pairs a measure");
Console.WriteLine();
Console.WriteLine("| measure | floor | ratio min / median / max | target |");
Console.WriteLine("|---|---|---|---|");
rows.ForEach(Console.WriteLine);
Directory.Delete(build, recursive: true);
return 0;

// ----- helpers -----

void Row(string measure, string against, IReadOnlyList<double> ratios, string target, bool absolute = false)
{
    var sorted = ratios.Order().ToArray();
    string F(double v) => absolute ? v.ToString("0.##", CultureInfo.InvariantCulture) : v.ToString("0.00", CultureInfo.InvariantCulture) + "x";
    var value = sorted.Length == 1 ? F(sorted[0]) : $"{F(sorted[0])} / {F(sorted[sorted.Length / 2])} / {F(sorted[^1])}";
    rows.Add($"| {measure} | {against} | {value} | {target} |");
    Console.Error.WriteLine($"{measure}: {value}");
}

List<double> Pairs(Func<double> floorRun, Func<double> measureRun)
{
    floorRun();
    measureRun();
    var ratios = new List<double>();
    for (var i = 0; i < pairs; i++)
    {
        var f = floorRun();
        var m = measureRun();
        ratios.Add(m / f);
    }

    return ratios;
}

static double Wall(Action action)
{
    var watch = Stopwatch.StartNew();
    action();
    return watch.Elapsed.TotalMilliseconds;
}

static double Cpu(Action action, int times)
{
    using var self = Process.GetCurrentProcess();
    var before = self.TotalProcessorTime;
    for (var i = 0; i < times; i++)
    {
        action();
    }

    self.Refresh();
    return (self.TotalProcessorTime - before).TotalMilliseconds / times;
}

static double Allocated(Action action, int times)
{
    action();
    var before = GC.GetTotalAllocatedBytes(precise: true);
    for (var i = 0; i < times; i++)
    {
        action();
    }

    return (double)(GC.GetTotalAllocatedBytes(precise: true) - before) / times;
}

GameWorld Open(string scene)
{
    var root = Path.Combine(repo, "assets");
    var w = new GameWorld(new AssetStore(root, log, host.AudioDecoders), preferences, log, GameCatalog.Create(), host.UrlOpener);
    host.SyncScreen(w.Screen);
    w.LoadSceneNow(scene);
    return w;
}

void Settle(GameWorld w)
{
    for (var frame = 0; frame < 2000 && (frame < 20 || host.IsPrefetching); frame++)
    {
        host.Run(w, maxFrames: 1);
    }
}

(float X, float Y) WindowPoint(GameWorld w, string name)
{
    var element = w.Documents.Select(d => d.Query(name)).First(e => e is not null)!;
    var (width, height) = host.PixelSize;
    var box = Letterbox.For(width, height).ToWindow(CanvasTransform.Of(element).Box(element));
    return (box.X + (box.W / 2), box.Y + (box.H / 2));
}

static unsafe void PushClick(float x, float y)
{
    for (var down = 1; down >= 0; down--)
    {
        var e = default(SDL.SDL_Event);
        e.button.type = down == 1 ? SDL.SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL.SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
        e.button.windowID = SDL.SDL3.SDL_GetWindowID(SDL.SDL3.SDL_GetMouseFocus() is var focus && focus != null ? focus : FirstWindow());
        e.button.button = (byte)SDL.SDLButton.SDL_BUTTON_LEFT;
        e.button.down = down == 1;
        e.button.clicks = 1;
        e.button.x = x;
        e.button.y = y;
        SDL.SDL3.SDL_PushEvent(&e);
    }
}

static unsafe SDL.SDL_Window* FirstWindow()
{
    int count;
    var windows = SDL.SDL3.SDL_GetWindows(&count);
    var first = windows[0];
    SDL.SDL3.SDL_free(windows);
    return first;
}

static void Click(GameWorld w, string name)
{
    var element = w.Documents.Select(d => d.Query(name)).First(e => e is not null)!;
    var box = CanvasTransform.Of(element).Box(element);
    w.Dispatcher.PointerDown(box.X + (box.W / 2), box.Y + (box.H / 2));
    w.Dispatcher.PointerUp(box.X + (box.W / 2), box.Y + (box.H / 2));
}

string Publish(string project, string output, string exe)
{
    var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
    RunProcess("dotnet", "publish", Path.Combine(repo, project), "-c", "Release", "-r", rid, "--self-contained", "true", "-p:PublishReadyToRun=true", "-p:PublishReadyToRunComposite=true", "-o", output, "--nologo", "-v", "quiet");
    return Path.Combine(output, exe);
}

static void RunProcess(string file, params string[] arguments)
{
    var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in arguments)
    {
        start.ArgumentList.Add(a);
    }

    using var process = Process.Start(start)!;
    process.StandardOutput.ReadToEndAsync();
    process.StandardError.ReadToEndAsync();
    process.WaitForExit();
    if (process.ExitCode != 0)
    {
        throw new InvalidOperationException($"{file} exited {process.ExitCode}");
    }
}

static string FindRepo()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Lumo.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new DirectoryNotFoundException("the repository (Lumo.slnx) was not found above the benchmark");
}

static string CpuModel()
{
    try
    {
        return File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? "unknown processor";
    }
    catch (IOException)
    {
        return "unknown processor";
    }
}
