using System.Globalization;
using Lumo.Bench;
using Lumo.Platform.Logging;
using Lumo.Platform.Preferences;
using Lumo.Platform.Sdl;

// Every measure is a ratio against a floor that does a strict part of the same work, run in turn with
// it (A B A B ...), so a busy machine moves both alike; each prints the minimum, median and maximum
// ratio of its pairs. Run with: dotnet run -c Release --project bench/Lumo.Bench [-- --pairs N]
var table = new Table(args is ["--pairs", var n] ? int.Parse(n, CultureInfo.InvariantCulture) : 7);
var repo = Builds.FindRepo();

// The child processes read these from their environment; this process's own SDL reads its hints.
Environment.SetEnvironmentVariable("SDL_VIDEO_DRIVER", "offscreen");
Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", "dummy");
SDL.SDL3.SDL_SetHintWithPriority(SDL.SDL3.SDL_HINT_VIDEO_DRIVER, "offscreen", SDL.SDL_HintPriority.SDL_HINT_OVERRIDE);
SDL.SDL3.SDL_SetHintWithPriority(SDL.SDL3.SDL_HINT_AUDIO_DRIVER, "dummy", SDL.SDL_HintPriority.SDL_HINT_OVERRIDE);

var builds = Builds.Publish(repo);
StartUp.Measure(table, builds);

// In the process: the real host loop, with the game's own log and preferences store.
using var log = new DebugLog(TextWriter.Null, Path.Combine(builds.Data, "bench-log.txt"));
using var preferences = PreferencesStore.Open(builds.Data, log);
using var host = SdlHost.TryCreate(log, out var error) ?? throw new InvalidOperationException(error);
var stage = new Stage(repo, log, preferences, host);
var world = stage.Open("Lumo_MainScene_Celestine");
stage.Settle(world);

AgainstBrowser.Measure(table, builds, stage, world);
var clicks = new Clicks(stage, world);
ClickFrame.Measure(table, stage, world, clicks);
IdleFrame.Measure(table, stage, world);
ClickLatency.Measure(table, stage, world, clicks);
Allocations.Measure(table, stage, world, clicks, builds.Data, log);
Resize.Measure(table, stage, world);
ResidentMemory.Measure(table, builds, stage);

table.Print(host.RendererName);
Directory.Delete(builds.Folder, recursive: true);
return 0;
