using System.Diagnostics;
using System.Globalization;
using Lumo.Game;
using Lumo.Game.Wardrobe;
using Lumo.Platform;
using Lumo.Platform.Assets;
using Lumo.Platform.Logging;
using Lumo.Platform.Preferences;
using Lumo.Platform.Rendering;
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

// ----- against a browser: the same screen as a page of the same SVG files, shown and captured -----
{
    var chromium = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/bin/google-chrome" }.FirstOrDefault(File.Exists);
    const string measure = "start to Celestine's first frame, against a browser (whole processes)";
    const string against = "headless Chromium showing a page of the same layers from the same SVG files, to a screenshot";
    if (chromium is null)
    {
        rows.Add($"| {measure} | {against} | skipped: Chromium is not installed | below 1.0x |");
    }
    else
    {
        var page = Path.Combine(build, "celestine.html");
        File.WriteAllText(page, PageOf(world));
        var profile = Path.Combine(build, "chromium-profile");
        string[] browser = ["--headless", "--no-sandbox", "--disable-gpu", "--hide-scrollbars", $"--user-data-dir={profile}", $"--screenshot={Path.Combine(build, "chromium.png")}", $"--window-size={host.PixelSize.Width},{host.PixelSize.Height}", new Uri(page).AbsoluteUri];
        Row(
            measure,
            against,
            Pairs(() => Wall(() => RunProcess(chromium, browser)), () => Wall(() => RunProcess(game, "--scene", "Lumo_MainScene_Celestine", "--frames", "1", "--data-dir", data))),
            "below 1.0x");
    }
}

// A click arrives as SDL's mouse events, through the host's event dispatch, as a player's does.
var clickPoints = new[] { WindowPoint(world, "ButtonItem4"), WindowPoint(world, "ButtonItem6") };
var clicks = 0;
void ChangedFrame() => ClickFrame(null);
void ClickFrame(UiDump? dump)
{
    var (x, y) = clickPoints[clicks++ % 2];
    PushClick(x, y);
    host.Run(world, maxFrames: 1, dump);
}

// From the click put on SDL's queue to the present of the frame that shows it, against drawing and
// presenting that frame alone.
double Latency(Action frame, int times)
{
    double total = 0;
    for (var i = 0; i < times; i++)
    {
        var start = SDL.SDL3.SDL_GetTicksNS();
        frame();
        total += (host.LastPresentedAt - start) / 1e6;
    }

    return total / times;
}

Row(
    "CPU of a frame that shows a click",
    "redrawing the same screen (same textures, same calls)",
    Pairs(() => Cpu(() => host.Redraw(world), 60), () => Cpu(ChangedFrame, 60)),
    "at most 1.05x");

// Idle: a frame with nothing to do, against doing nothing but keeping to the frame rate.
Row(
    "CPU of an idle frame",
    "sleeping through the frame as the loop does",
    Pairs(() => Cpu(() => SDL.SDL3.SDL_DelayPrecise(1_000_000_000UL / 60), 60), () => Cpu(() => host.Run(world, maxFrames: 1), 60)),
    "at the floor's (1.0x)");

Row(
    "click to the present of the frame that shows it",
    "drawing and presenting that frame",
    Pairs(() => Latency(() => host.Redraw(world), 60), () => Latency(ChangedFrame, 60)),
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
using (var dumpFile = new FileStream(Path.Combine(data, "dump.jsonl"), FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0))
{
    var dump = new UiDump(dumpFile, log);
    Row(
        "bytes allocated per changed frame with --dump-ui, all threads",
        "none",
        [Allocated(() => ClickFrame(dump), 60)],
        "(no target)",
        absolute: true);
}

// Resize: frames drawn and CPU spent until the screen has settled at the new size, against
// rasterising the same pictures at that size and drawing once.
{
    var keeper = world.Objects.Single(o => o.Name == "CameraSettings");
    world.Destroy(keeper);
    Settle(world);
    // Each resize goes to a size not seen before, so no raster of it is held yet.
    var (_, h) = host.PixelSize;
    var resizes = 0;
    var frames = new List<double>();
    double Resize()
    {
        var toH = (h * 3 / 4) - (16 * resizes++);
        var toW = toH * 9 / 16;
        unsafe
        {
            SDL.SDL3.SDL_SetWindowSize(FirstWindow(), toW, toH);
        }

        var drawn = host.FramesDrawn;
        var cpu = Cpu(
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
        Settle(world);
        frames.Add(host.FramesDrawn - drawn);
        return cpu;
    }

    var ratios = Pairs(() => Cpu(() => host.RedrawWithFreshRasters(world), 1), Resize);
    unsafe
    {
        // Back to the size the game opens at, for the measures that follow.
        SDL.SDL3.SDL_SetWindowSize(FirstWindow(), h * 9 / 16, h);
    }

    Settle(world);
    Row("frames drawn for a resize to settle", "one frame", [frames.Max()], "at most 3", absolute: true);
    Row("CPU of a resize until it has settled", "rasterising the same pictures at the new size and drawing once", ratios, "at most 1.5x");
}

// Memory of the shipped game, walked round the ring by its Right arrow key on a virtual X display,
// after one lap and after three, against the floor program holding textures of the sizes the game
// holds then (the same walk in this process, at the same window size, tells which).
{
    var walker = Open("Lumo_MainScene_Celestine");
    Settle(walker);
    string[] LapInProcess()
    {
        for (var i = 0; i < 11; i++)
        {
            Click(walker, WardrobeScreen.NextCharacter);
            Settle(walker);
        }

        return [.. host.HeldTextureSizes.Select(t => $"{t.W} {t.H}")];
    }

    var afterOne = LapInProcess();
    LapInProcess();
    var afterThree = LapInProcess();
    const string measure = "resident memory of the game after {0} of the ring";
    if (!OnPath("Xvfb") || !OnPath("xdotool"))
    {
        rows.Add($"| {string.Format(CultureInfo.InvariantCulture, measure, "laps")} | a bare SDL program holding the same textures | skipped: Xvfb and xdotool are not installed | at most 1.2x |");
    }
    else
    {
        var (one, three, floorOne, floorThree) = WalkTheShippedGame(afterOne, afterThree);
        Row(string.Format(CultureInfo.InvariantCulture, measure, "one lap"), $"a bare SDL program holding the same textures ({floorOne / 1024:F0} MB)", [one / floorOne], "at most 1.2x");
        Row(string.Format(CultureInfo.InvariantCulture, measure, "three laps"), $"a bare SDL program holding the same textures ({floorThree / 1024:F0} MB)", [three / floorThree], "at most 1.2x");
        Row("resident memory of the game after three laps, against after one", $"after one lap ({one / 1024:F0} MB)", [three / one], "flat (1.0x)");
    }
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
    // Built as ./play builds the game.
    RunProcess(Path.Combine(repo, "tools", "publish"), Path.Combine(repo, project), output);
    return Path.Combine(output, exe);
}

// The screen as a web page: every picture the frame draws, as an image placed, faded and flipped as drawn.
string PageOf(GameWorld w)
{
    var (width, height) = host.PixelSize;
    var list = new DrawList();
    list.Build(w.Documents, width, height);
    var page = new System.Text.StringBuilder($"<!DOCTYPE html><html><body style=\"margin:0;background:#0e0a16;width:{width}px;height:{height}px;overflow:hidden\">");
    for (var i = 0; i < list.Count; i++)
    {
        var item = list[i];
        if (item.A <= 0f)
        {
            continue;
        }

        var file = new Uri(Path.Combine(repo, "assets", item.PicturePath)).AbsoluteUri;
        var flip = item.FlipX || item.FlipY ? $"transform:scale({(item.FlipX ? -1 : 1)},{(item.FlipY ? -1 : 1)});" : string.Empty;
        page.Append(CultureInfo.InvariantCulture, $"<img src=\"{file}\" style=\"position:absolute;left:{item.Box.X}px;top:{item.Box.Y}px;width:{item.Box.W}px;height:{item.Box.H}px;opacity:{item.A};{flip}\">");
    }

    return page.Append("</body></html>").ToString();
}

(double One, double Three, double FloorOne, double FloorThree) WalkTheShippedGame(string[] texturesAfterOne, string[] texturesAfterThree)
{
    // A virtual display of the size of this process's, so the game's window takes the same size as the
    // one the textures were counted at.
    string screen;
    unsafe
    {
        var mode = SDL.SDL3.SDL_GetCurrentDisplayMode(SDL.SDL3.SDL_GetPrimaryDisplay());
        screen = $"{mode->w}x{mode->h}x24";
    }

    var number = 90 + (Environment.ProcessId % 100);
    using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [$":{number}", "-screen", "0", screen, "-nolisten", "tcp", "-noreset"]) { RedirectStandardError = true })!;
    xvfb.StandardError.ReadToEndAsync();
    var display = new Dictionary<string, string> { ["DISPLAY"] = $":{number}", ["SDL_VIDEO_DRIVER"] = "x11", ["SDL_AUDIO_DRIVER"] = "dummy" };
    Until(() => File.Exists($"/tmp/.X11-unix/X{number}"), "the virtual display");
    var walkData = Path.Combine(build, "walk");
    var dump = Path.Combine(build, "walk.jsonl");
    var start = new ProcessStartInfo(game, ["--scene", "Lumo_MainScene_Celestine", "--data-dir", walkData, "--dump-ui", dump]) { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var (k, v) in display)
    {
        start.Environment[k] = v;
    }

    using var player = Process.Start(start)!;
    var windowLine = player.StandardOutput.ReadLineAsync();
    player.StandardError.ReadToEndAsync();
    try
    {
        string? window = null;
        Until(() => (window = Tool(display, "xdotool", "search", "--name", "^Lumo Dress-Up$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()) is not null, "the game's window");
        Tool(display, "xdotool", "windowfocus", "--sync", window!);
        var expected = $"info: window {host.PixelSize.Width}x{host.PixelSize.Height} pixels";
        if (windowLine.Result?.StartsWith(expected, StringComparison.Ordinal) != true)
        {
            throw new InvalidOperationException($"the game's window is not the size the textures were counted at: {windowLine.Result}, not {expected}");
        }

        player.StandardOutput.ReadToEndAsync();
        string Scene() => File.ReadLines(dump).LastOrDefault()?.Split("\"scene\":\"", 2).ElementAtOrDefault(1)?.Split('"')[0] ?? string.Empty;
        void Lap()
        {
            for (var i = 0; i < 11; i++)
            {
                // Time to ready the screen and its neighbours, as a player looking at it gives.
                Thread.Sleep(1500);
                var before = Scene();
                Tool(display, "xdotool", "key", "Right");
                Until(() => Scene() != before, "the next screen");
            }

            Thread.Sleep(1500);
        }

        double Resident() => double.Parse(File.ReadLines($"/proc/{player.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        Lap();
        var one = Resident();
        Lap();
        Lap();
        var three = Resident();
        double Floor(string[] textures)
        {
            var list = Path.Combine(build, "textures.txt");
            File.WriteAllLines(list, textures);
            return double.Parse(Tool(display, floor, "--textures", list).Trim(), CultureInfo.InvariantCulture);
        }

        return (one, three, Floor(texturesAfterOne), Floor(texturesAfterThree));
    }
    finally
    {
        player.Kill();
        xvfb.Kill();
    }
}

static void Until(Func<bool> done, string what)
{
    var watch = Stopwatch.StartNew();
    while (!done())
    {
        if (watch.Elapsed > TimeSpan.FromSeconds(30))
        {
            throw new TimeoutException($"no sign of {what} in 30 s");
        }

        Thread.Sleep(50);
    }
}

static string Tool(Dictionary<string, string> environment, string file, params string[] arguments)
{
    var start = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var (k, v) in environment)
    {
        start.Environment[k] = v;
    }

    using var process = Process.Start(start)!;
    var output = process.StandardOutput.ReadToEndAsync();
    process.StandardError.ReadToEndAsync();
    process.WaitForExit();
    return output.Result;
}

static bool OnPath(string tool) =>
    (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

// Runs a program to its end and returns what it printed.
static string RunProcess(string file, params string[] arguments)
{
    var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in arguments)
    {
        start.ArgumentList.Add(a);
    }

    using var process = Process.Start(start)!;
    var output = process.StandardOutput.ReadToEndAsync();
    process.StandardError.ReadToEndAsync();
    process.WaitForExit();
    if (process.ExitCode != 0)
    {
        throw new InvalidOperationException($"{file} exited {process.ExitCode}");
    }

    return output.Result;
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
