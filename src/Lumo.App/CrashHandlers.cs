using Lumo.Platform.Logging;
using Lumo.Platform.Preferences;
using Lumo.Platform.Sdl;

namespace Lumo.App;

/// <summary>
/// How the game ends once its window is open and it cannot go on: a stop with a warning on the log and
/// the one line on standard error, an unexpected error of the game's own, an error on a thread of its
/// own, a background task that failed unseen, and the display lost. Wired when made, right after the
/// window opens; disposing it unwires the process-wide handlers.
/// </summary>
internal sealed class CrashHandlers : IDisposable
{
    private readonly ILog log;
    private readonly TextWriter error;
    private readonly object unhandledGate = new();

    public CrashHandlers(SdlHost host, ILog log, TextWriter error)
    {
        this.log = log;
        this.error = error;

        // From the moment the window is open: a display lost while the game is built still ends with the
        // one line, and with a save once the preferences are read.
        host.DisplayLost = OnDisplayLost;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    /// <summary>The looks, once read: saved however the game ends.</summary>
    public PreferencesStore? Preferences { get; set; }

    /// <summary>The kept outfits, once read: saved however the game ends (each change is written as it comes too).</summary>
    public OutfitsStore? Outfits { get; set; }

    /// <summary>Saves what the game keeps, the looks waiting for another copy as the last save does.</summary>
    public void SaveAll()
    {
        Preferences?.Save(PreferencesStore.QuitLockTimeout);
        Outfits?.Save();
    }

    /// <summary>Stops the game: a warning on the log and the one line, so log.txt tells why too.</summary>
    public int Stop(string reason)
    {
        log.Warning(reason);
        return Program.Fatal(error, reason);
    }

    /// <summary>
    /// Stops the game on an error of its own, <paramref name="where"/> naming where it came from. The log
    /// names the error's type as well; the player's line says only what went wrong.
    /// </summary>
    public int Unexpected(object e, string where)
    {
        const string what = "the game stopped on an unexpected error";
        log.Warning($"{what}{where}: {Describe(e)}");
        return Program.Fatal(error, $"{what}{where}: {(e is Exception exception ? exception.Message : e)}");
    }

    public void Dispose()
    {
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
    }

    // The process ends right after this; the save comes first (writing the line may wait on a full
    // output) and waits for another copy as the last one does.
    private void OnDisplayLost()
    {
        SaveAll();
        Stop("the connection to the display was lost");
        error.Flush();
    }

    // An error on a thread of its own ends the process once this returns: the looks so far are saved
    // and the reason written first, and the exit is the program's own instead of the runtime's trace.
    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        lock (unhandledGate)
        {
            Unexpected(e.ExceptionObject, " on a worker thread");
            SaveAll();
            error.Flush();
            Environment.Exit(Program.ExitFatal);
        }
    }

    // A failed background task ends nothing; its error is not to go unseen, though.
    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        log.Warning($"a background task failed: {Describe(e.Exception.InnerException ?? e.Exception)}");
        e.SetObserved();
    }

    private static string Describe(object error) =>
        error is Exception e ? $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}" : $"{error}";
}
