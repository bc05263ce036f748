using System.Globalization;
using Lumo.Bench;
using Lumo.Platform.Logging;
using Lumo.Platform.Preferences;
using Lumo.Platform.Sdl;

// Every measure is a ratio against a floor that does a strict part of the same work, run in turn with
// it (A B A B ...), so a busy machine moves both alike; each prints the minimum, median and maximum
// ratio of its pairs. The game is the shipped build (tools/publish, as ./play builds it), started cold
// in its real X11 window on a virtual display, driven by X input events; only the allocation rows run
// the game in this process. Run with: dotnet run -c Release --project bench/Lumo.Bench [-- --pairs N]
// [--only start|browser|ring|resize|picture|idle|mallocs|memory] (one group of rows, while working on it).
var pairs = 7;
string? only = null;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--pairs")
    {
        pairs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--only")
    {
        only = args[i + 1];
    }
    else
    {
        throw new ArgumentException($"unknown option {args[i]}");
    }
}

var table = new Table(pairs);
bool Runs(string group) => only is null || only == group;
if (!Display.CanStart)
{
    Console.Error.WriteLine("the benchmarks need Xvfb and xdotool (Debian: apt-get install xvfb xdotool)");
    return 1;
}

var repo = Builds.FindRepo();
var load = Processes.Run("uptime").Trim();

// This process's own game (for what the floors are given to do, and the allocation rows) draws with
// SDL's offscreen driver; the programs started beside it get the display's environment.
SDL.SDL3.SDL_SetHintWithPriority(SDL.SDL3.SDL_HINT_VIDEO_DRIVER, "offscreen", SDL.SDL_HintPriority.SDL_HINT_OVERRIDE);
SDL.SDL3.SDL_SetHintWithPriority(SDL.SDL3.SDL_HINT_AUDIO_DRIVER, "dummy", SDL.SDL_HintPriority.SDL_HINT_OVERRIDE);

var builds = Builds.Publish(repo);
using var log = new DebugLog(TextWriter.Null, Path.Combine(builds.Data, "bench-log.txt"));
using var preferences = PreferencesStore.Open(builds.Data, log);
using var host = SdlHost.TryCreate(log, out var error) ?? throw new InvalidOperationException(error);
var stage = new Stage(repo, log, preferences, host);
var scenes = new Scenes(stage, builds.Folder);
using (var display = Display.Start())
{
    if (Runs("start"))
    {
        StartUp.Measure(table, builds, display);
    }

    if (Runs("browser"))
    {
        AgainstBrowser.Run(table, builds, display, scenes);
    }

    if (Runs("ring"))
    {
        RingMoves.Measure(table, builds, display, scenes);
    }

    if (Runs("resize"))
    {
        Resize.Measure(table, builds, display, scenes);
    }

    if (Runs("picture"))
    {
        SavePicture.Measure(table, builds, display, scenes);
    }

    if (Runs("idle"))
    {
        IdleCpu.Measure(table, builds, display);
    }

    if (Runs("mallocs"))
    {
        Mallocs.Measure(table, builds, display, scenes);
    }

    if (Runs("memory"))
    {
        // In this process: the real host loop, with the game's own log and preferences store.
        var world = stage.Open(Scenes.Start);
        stage.Settle(world);
        Allocations.Measure(table, stage, world, new Clicks(stage, world), builds.Data, log);
        ResidentMemory.Measure(table, builds, display, stage);
    }
}

table.Print(
    $"load at the start: {load}\n" +
    $"the shipped game, natively compiled (tools/publish), cold unless said, in a real X11 window on Xvfb at {Display.Size} ({StartUp.WindowLine}); " +
    "input as X events (xdotool), times from the UI dump's present times; the allocation rows in this process (JIT, SDL's offscreen driver)");
Directory.Delete(builds.Folder, recursive: true);
return 0;
