using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using System.Runtime.InteropServices;
using Lumo.Game;
using Lumo.Game.Behaviours;
using Lumo.Game.Checks;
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
        int Fatal(string reason)
        {
            error.WriteLine($"{Name}: {reason.ReplaceLineEndings(" ")}");
            return ExitFatal;
        }

        var root = assetsRoot ?? AssetStore.Locate(AppContext.BaseDirectory);
        if (root is null)
        {
            return Fatal("cannot find the game's assets folder (assets/scenes/scenes.xml beside the program)");
        }

        // Paid while the window opens, not on the way to the first frame.
        SvgRasterizer.WarmUpInBackground();
        var dataDir = options.DataDir ?? SdlHost.DefaultDataDirectory();
        try
        {
            dataDir = Path.GetFullPath(dataDir);
            if (CommandLinePaths.DataFolderProblem(dataDir) is { } problem)
            {
                return Fatal($"cannot use the data folder {dataDir}: {problem}");
            }

            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fatal($"cannot use the data folder {dataDir}: {e.Message}");
        }

        // Said before the game runs rather than after its last frame, and never by opening what could wait.
        if (options.Screenshot is { } screenshotPath && CommandLinePaths.ScreenshotProblem(screenshotPath) is { } unusable)
        {
            return Fatal($"cannot save the screenshot {screenshotPath}: {unusable}");
        }

        FileStream? dumpFile = null;
        if (options.DumpUi is { } dumpPath)
        {
            try
            {
                // No buffer of the stream's own: the dump's writer buffers each line, and a line that
                // cannot be written is not held back to fail again when the file is closed.
                dumpFile = CommandLinePaths.OpenDump(dumpPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Fatal($"cannot write the UI dump {dumpPath}: {e.Message}");
            }
        }

        using var dumpOwner = dumpFile;
        using var log = new DebugLog(output, Path.Combine(dataDir, "log.txt"));
        using var host = SdlHost.TryCreate(log, out var hostError);
        if (host is null)
        {
            return Fatal(hostError ?? "cannot open the window");
        }

        // Stops once the window is open: a warning on the log and the one line, so log.txt tells why too.
        int Stop(string reason)
        {
            log.Warning(reason);
            return Fatal(reason);
        }

        // The log names the error's type as well; the player's line says only what went wrong.
        int Unexpected(object e, string where)
        {
            const string what = "the game stopped on an unexpected error";
            log.Warning($"{what}{where}: {Describe(e)}");
            return Fatal($"{what}{where}: {(e is Exception exception ? exception.Message : e)}");
        }

        PreferencesStore? preferences = null;
        OutfitsStore? outfits = null;
        var unhandledGate = new object();

        // An error on a thread of its own ends the process once this returns: the looks so far are saved
        // and the reason written first, and the exit is the program's own instead of the runtime's trace.
        void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
        {
            lock (unhandledGate)
            {
                Unexpected(e.ExceptionObject, " on a worker thread");
                preferences?.Save(PreferencesStore.QuitLockTimeout);
                error.Flush();
                Environment.Exit(ExitFatal);
            }
        }

        // A failed background task ends nothing; its error is not to go unseen, though.
        void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
        {
            log.Warning($"a background task failed: {Describe(e.Exception.InnerException ?? e.Exception)}");
            e.SetObserved();
        }

        // From the moment the window is open: a display lost while the game is built still ends with the
        // one line, and with a save once the preferences are read. The process ends right after this; the
        // save comes first (writing the line may wait on a full output) and waits for another copy as the
        // last one does.
        host.DisplayLost = () =>
        {
            preferences?.Save(PreferencesStore.QuitLockTimeout);
            Stop("the connection to the display was lost");
            error.Flush();
        };

        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
        var running = false;
        try
        {
            host.Stall = StallForTests();
            host.Holds = HoldsForTests();
            host.Fault = FaultForTests();
            var assets = GameAssets.Open(root, log, host.AudioDecoders);
            preferences = PreferencesStore.Open(dataDir, log);
            var game = new GameWorld(assets, preferences, log, catalog, host.UrlOpener);
            game.Outfits = outfits = OutfitsStore.Open(dataDir, log, Lumo.Game.Wardrobe.WardrobeScreens.Knows);
            GameKeys.Apply(game.Keyboard);
            host.HoldIfAsked(0, log);
            if (WindowPlacement.Load(dataDir, log) is { } placement)
            {
                host.Place(placement, Lumo_CameraSettings.DefaultMinHeight, Lumo_CameraSettings.DefaultMaxHeight);
            }

            host.PlacementSettled = settled => settled.Save(dataDir, log);
            game.PicturesFolder = PicturesFolder.Resolve(dataDir);
            host.SyncScreen(game.Screen);
            if (options.Scene is not { } scene || !game.LoadSceneNow(scene))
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

            running = true;
            host.Run(game, options.Frames, dumpFile is null ? null : new UiDump(dumpFile, log), quit);
            if (host.WindowSystemFailure is { } failure)
            {
                return Stop($"the window system reported an error: {failure}");
            }

            if (options.Screenshot is { } screenshot && !host.SaveScreenshot(game, screenshot, out var screenshotError))
            {
                return Stop(screenshotError ?? $"cannot save the screenshot {screenshot}");
            }

            return ExitOk;
        }
        catch (Exception e)
        {
            // A fault of ours: the player gets one line and the looks so far are still saved below.
            return Unexpected(e, string.Empty);
        }
        finally
        {
            // A platform's store flushes on an orderly quit too, so closing the window keeps the last look.
            preferences?.Save(PreferencesStore.QuitLockTimeout);
            outfits?.Save();
            preferences?.Dispose();
            if (running)
            {
                host.Placement.Save(dataDir, log);
            }

            TaskScheduler.UnobservedTaskException -= OnUnobserved;
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        }
    }

    private static string Describe(object error) =>
        error is Exception e ? $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}" : $"{error}";

    /// <summary>
    /// LUMO_TEST_FAULT="FRAME" makes that frame's step end in an error of the game's own;
    /// "FRAME,worker" has it start a thread that fails instead. Anything else in it is ignored.
    /// </summary>
    private static (long Frame, bool OnWorker)? FaultForTests()
    {
        var parts = Environment.GetEnvironmentVariable("LUMO_TEST_FAULT")?.Split(',');
        return parts is [var frame, .. var rest]
            && rest is [] or ["worker"]
            && long.TryParse(frame, NumberStyles.None, CultureInfo.InvariantCulture, out var f)
                ? (f, rest is ["worker"])
                : null;
    }

    /// <summary>
    /// LUMO_TEST_STALL="FRAME,MILLISECONDS" holds the main loop still once, after that frame, as a slow
    /// frame would: the tests check that the sound rides it out. Anything else in it is ignored.
    /// </summary>
    private static (long Frame, TimeSpan Length)? StallForTests()
    {
        var parts = Environment.GetEnvironmentVariable("LUMO_TEST_STALL")?.Split(',');
        return parts is [var frame, var ms]
            && long.TryParse(frame, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var f)
            && int.TryParse(ms, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var m)
            && m <= 10_000
                ? (f, TimeSpan.FromMilliseconds(m))
                : null;
    }

    /// <summary>
    /// LUMO_TEST_HOLD="FRAME,FILE;FRAME,FILE..." has the game stand still after each frame named (0: once
    /// the window is open, before it is placed and the first screen is built) until its FILE exists. A
    /// hold written otherwise is ignored.
    /// </summary>
    private static (long Frame, string Until)[] HoldsForTests()
    {
        var holds = new List<(long, string)>();
        foreach (var hold in (Environment.GetEnvironmentVariable("LUMO_TEST_HOLD") ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (hold.Split(',', 2) is [var frame, { Length: > 0 } until]
                && long.TryParse(frame, NumberStyles.None, CultureInfo.InvariantCulture, out var f))
            {
                holds.Add((f, until));
            }
        }

        return [.. holds];
    }

    private sealed record GameOptions(string? DataDir, string? Scene, int? Frames, string? Screenshot, string? DumpUi);
}
