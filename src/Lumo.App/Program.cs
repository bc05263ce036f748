using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using System.Runtime.InteropServices;
using Lumo.Game;
using Lumo.Game.Behaviours;
using Lumo.Game.Checks;
using Lumo.Game.Wardrobe;
using Lumo.Platform;
using Lumo.Platform.Assets;
using Lumo.Platform.Audio;
using Lumo.Platform.Logging;
using Lumo.Platform.Objects;
using Lumo.Platform.Preferences;
using Lumo.Platform.Rendering;
using Lumo.Platform.Sdl;
using Lumo.Platform.Ui;

namespace Lumo.App;

/// <summary>
/// The lumo-dressup program: reads the command line, opens the window and runs the game until the
/// window is closed, a frame limit is reached or the process is asked to stop.
/// Exit codes: 0 normal, 1 fatal (one line on standard error), 2 bad arguments.
/// </summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFatal = 1;
    public const int ExitBadArguments = 2;

    private const string Name = "lumo-dressup";

    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        using var quit = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
            // Quit in order (save, then close the window) instead of dying on the spot.
            context.Cancel = true;
            quit.Cancel();
        }

        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Stop);

        // Ctrl+\ in a terminal, or a stop by a process manager: left alone it would end the game on the
        // spot, unsaved, and leave a core file the size of the process in the working folder.
        using var quitKey = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Stop);
        // The log is UTF-8 in log.txt; standard output is too, whatever the locale says (Rosa's lines are Russian).
        try
        {
            Console.OutputEncoding = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            // A closed or odd output: the guarded writers below take what it can.
        }

        // Standard output and error may be closed or full: the game goes on, and says so where it can.
        var output = new GuardedWriter(Console.Out);
        var error = new GuardedWriter(Console.Error);
        var code = Run(args, GameCatalog.Create(), output, error, quit.Token);
        if (code == ExitOk && output.Failure is { } failure && args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            // Help or the version were all that was asked for, and they could not be printed.
            error.WriteLine($"{Name}: cannot write to standard output: {failure}");
            return ExitFatal;
        }

        return code;
    }

    /// <summary>
    /// The whole program with its parts given: the behaviours, where standard output and error go, what
    /// stops it, and (for tests) the assets folder instead of the one found beside the program.
    /// </summary>
    public static int Run(string[] args, BehaviourCatalog catalog, TextWriter output, TextWriter error, CancellationToken quit, string? assetsRoot = null)
    {
        var dataDirOption = new Option<string?>("--data-dir")
        {
            Description = "Folder for prefs.json and log.txt (default: the user's data folder for the game)",
            HelpName = "DIR",
        };
        dataDirOption.Validators.Add(result =>
        {
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>()))
            {
                result.AddError("--data-dir takes a folder name, not an empty one");
            }
        });
        var sceneOption = new Option<string?>("--scene")
        {
            Description = "Start in this scene instead of the first one",
            HelpName = "NAME",
        };
        var framesOption = new Option<int?>("--frames")
        {
            Description = "Quit after this many frames",
            HelpName = "N",
            CustomParser = result =>
            {
                var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 1)
                {
                    return frames;
                }

                result.AddError($"--frames takes a whole number of at least 1, not '{text}'");
                return null;
            },
        };
        var screenshotOption = new Option<string?>("--screenshot")
        {
            Description = "Save the last frame as a PNG file before quitting",
            HelpName = "FILE",
        };
        var dumpOption = new Option<string?>("--dump-ui")
        {
            Description = "After each frame in which the screen changed, append a JSON line describing it",
            HelpName = "FILE",
        };

        var checkOption = new Option<bool>("--check")
        {
            Description = "Check every scene of the game's files without opening a window: one line a problem; exit 0 when all is well, 1 otherwise",
        };

        var root = new RootCommand("Lumo Dress-Up: dress the characters up.")
        {
            dataDirOption,
            sceneOption,
            framesOption,
            screenshotOption,
            dumpOption,
            checkOption,
        };

        int BadArguments(string message)
        {
            error.WriteLine($"{Name}: {message.ReplaceLineEndings(" ")} (see --help)");
            return ExitBadArguments;
        }

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            return BadArguments(parsed.Errors[0].Message);
        }

        if (parsed.Action is HelpAction || parsed.GetResult(root.Options.OfType<VersionOption>().First()) is not null)
        {
            // The parser lets help and the version pass over what it does not know; the program does not.
            if (parsed.UnmatchedTokens.Count > 0)
            {
                return BadArguments($"Unrecognized command or argument '{parsed.UnmatchedTokens[0]}'.");
            }

            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }

        if (parsed.GetValue(checkOption))
        {
            return Check(output, error, assetsRoot);
        }

        return RunGame(
            new GameOptions(
                parsed.GetValue(dataDirOption),
                parsed.GetValue(sceneOption),
                parsed.GetValue(framesOption),
                parsed.GetValue(screenshotOption),
                parsed.GetValue(dumpOption)),
            catalog,
            output,
            error,
            quit,
            assetsRoot);
    }

    private static int Check(TextWriter output, TextWriter error, string? assetsRoot)
    {
        var root = assetsRoot ?? AssetStore.Locate(AppContext.BaseDirectory);
        if (root is null)
        {
            error.WriteLine($"{Name}: cannot find the game's assets folder (assets/scenes/scenes.xml beside the program)");
            return ExitFatal;
        }

        var problems = AuthoringCheck.Run(root, [new WavDecoder(), new OggDecoder(WavDecoder.Resample)]);
        foreach (var problem in problems)
        {
            output.WriteLine(DebugLog.Escape(problem));
        }

        return problems.Count == 0 ? ExitOk : ExitFatal;
    }

    private static int RunGame(GameOptions options, BehaviourCatalog catalog, TextWriter output, TextWriter error, CancellationToken quit, string? assetsRoot)
    {
        var root = assetsRoot ?? AssetStore.Locate(AppContext.BaseDirectory);
        if (root is null)
        {
            return Fatal(error, "cannot find the game's assets folder (assets/scenes/scenes.xml beside the program)");
        }

        // The libraries start, and the first screen's pictures are read, while the window opens.
        using var readAhead = PictureReadAhead.Start(() => GameAssets.Open(root, SilentLog.Instance), options.Scene);
        if (DataFolder(options.DataDir, out var dataDir) is { } dataProblem)
        {
            return Fatal(error, dataProblem);
        }

        // Said before the game runs rather than after its last frame, and never by opening what could wait.
        if (options.Screenshot is { } screenshotPath && CommandLinePaths.ScreenshotProblem(screenshotPath) is { } unusable)
        {
            return Fatal(error, $"cannot save the screenshot {screenshotPath}: {unusable}");
        }

        if (OpenDump(options.DumpUi, out var dumpFile) is { } dumpProblem)
        {
            return Fatal(error, dumpProblem);
        }

        using var dumpOwner = dumpFile;
        using var log = new DebugLog(output, Path.Combine(dataDir, "log.txt"));
        using var host = SdlHost.TryCreate(log, out var hostError);
        if (host is null)
        {
            return Fatal(error, hostError ?? "cannot open the window");
        }

        host.ReadAhead = readAhead;

        using var crash = new CrashHandlers(host, log, error);
        var running = false;
        try
        {
            var game = StartGame(host, root, dataDir, options.Scene, catalog, log, crash);
            running = true;
            return Play(host, game, options, dumpFile is null ? null : new UiDump(dumpFile, log), crash, quit);
        }
        catch (Exception e)
        {
            // A fault of ours: the player gets one line and the looks so far are still saved below.
            return crash.Unexpected(e, string.Empty);
        }
        finally
        {
            // A platform's store flushes on an orderly quit too, so closing the window keeps the last look.
            crash.SaveAll();
            crash.Preferences?.Dispose();
            if (running)
            {
                host.Placement.Save(dataDir, log);
            }
        }
    }

    /// <summary>
    /// The data folder, made when missing: <paramref name="dataDir"/> is its full path, or the path asked
    /// for when that has none. Null when it serves, else the line that says why it cannot.
    /// </summary>
    private static string? DataFolder(string? asked, out string dataDir)
    {
        dataDir = asked ?? SdlHost.DefaultDataDirectory();
        try
        {
            dataDir = Path.GetFullPath(dataDir);
            if (CommandLinePaths.DataFolderProblem(dataDir) is { } problem)
            {
                return $"cannot use the data folder {dataDir}: {problem}";
            }

            Directory.CreateDirectory(dataDir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot use the data folder {dataDir}: {e.Message}";
        }
    }

    /// <summary>
    /// The UI dump's file, when one is asked for, in <paramref name="dumpFile"/>. Null when it is open or
    /// none is asked for, else the line that says why it cannot be written.
    /// </summary>
    private static string? OpenDump(string? path, out FileStream? dumpFile)
    {
        dumpFile = null;
        if (path is null)
        {
            return null;
        }

        try
        {
            // No buffer of the stream's own: the dump's writer buffers each line, and a line that
            // cannot be written is not held back to fail again when the file is closed.
            dumpFile = CommandLinePaths.OpenDump(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write the UI dump {path}: {e.Message}";
        }
    }

    /// <summary>
    /// Builds the game in the open window: its assets, the looks (handed to <paramref name="crash"/> as
    /// soon as they are read, so that any end saves them), the keys, the window where it was left, and
    /// the first screen: <paramref name="scene"/> when it is one, else the start scene.
    /// </summary>
    private static GameWorld StartGame(SdlHost host, string root, string dataDir, string? scene, BehaviourCatalog catalog, DebugLog log, CrashHandlers crash)
    {
        host.ReadTestRequests();
        var assets = GameAssets.Open(root, log, host.AudioDecoders);
        crash.Preferences = PreferencesStore.Open(dataDir, log);
        crash.Preferences.StartSavingInBackground();
        var game = new GameWorld(assets, crash.Preferences, log, catalog, host.UrlOpener);
        game.Outfits = crash.Outfits = OutfitsStore.Open(dataDir, log, WardrobeScreens.Knows);
        GameKeys.Apply(game.Keyboard);
        GameKeys.Apply(game.Gamepad);
        host.HoldIfAsked(0, log);
        if (WindowPlacement.Load(dataDir, log) is { } placement)
        {
            host.Place(placement, Lumo_CameraSettings.DefaultMinHeight, Lumo_CameraSettings.DefaultMaxHeight);
        }

        host.PlacementSettled = settled => settled.Save(dataDir, log);
        game.PicturesFolder = PicturesFolder.Resolve(dataDir);
        host.SyncScreen(game.Screen);
        if (scene is null || !game.LoadSceneNow(scene))
        {
            if (game.StartSceneName is { } start)
            {
                game.LoadSceneNow(start);
            }
            else
            {
                log.Warning("the scene list names no scene: nothing to show");
            }
        }

        return game;
    }

    /// <summary>
    /// Runs the game until it ends, then saves the screenshot asked for. A stop when the window system
    /// reported an error or the screenshot cannot be saved.
    /// </summary>
    private static int Play(SdlHost host, GameWorld game, GameOptions options, UiDump? dump, CrashHandlers crash, CancellationToken quit)
    {
        host.Run(game, options.Frames, dump, quit);
        if (host.WindowSystemFailure is { } failure)
        {
            return crash.Stop($"the window system reported an error: {failure}");
        }

        if (options.Screenshot is { } screenshot && !host.SaveScreenshot(game, screenshot, out var screenshotError))
        {
            return crash.Stop(screenshotError ?? $"cannot save the screenshot {screenshot}");
        }

        return ExitOk;
    }

    /// <summary>The one line of a fatal stop, on standard error, and the exit code that goes with it.</summary>
    internal static int Fatal(TextWriter error, string reason)
    {
        error.WriteLine($"{Name}: {reason.ReplaceLineEndings(" ")}");
        return ExitFatal;
    }

    private sealed record GameOptions(string? DataDir, string? Scene, int? Frames, string? Screenshot, string? DumpUi);
}
