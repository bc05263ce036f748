using System.Runtime.InteropServices;
using Lumo.App;
using Lumo.Platform.Objects;
using SDL;
using static SDL.SDL3;

namespace Lumo.Window.Tests.Support;

/// <summary>The program run inside the test process, with behaviours from this test assembly.</summary>
public static partial class InProcess
{
    public static (int ExitCode, string Error) Run(string videoDriver, string assetsRoot, BehaviourCatalog catalog, string[] args, CancellationToken quit = default)
    {
        UseDrivers(videoDriver);
        var error = new StringWriter();
        var code = Program.Run(args, catalog, TextWriter.Null, error, quit, assetsRoot);
        return (code, error.ToString());
    }

    /// <summary>Picks SDL's drivers for the next start: hints, so the test process's environment stays as it is.</summary>
    public static void UseDrivers(string videoDriver)
    {
        SDL_SetHintWithPriority(SDL_HINT_VIDEO_DRIVER, videoDriver, SDL_HintPriority.SDL_HINT_OVERRIDE);
        SDL_SetHintWithPriority(SDL_HINT_AUDIO_DRIVER, "dummy", SDL_HintPriority.SDL_HINT_OVERRIDE);
    }

    /// <summary>
    /// Sets a variable where native code reads it: the C library's environment (Xlib) and SDL's copy of it.
    /// The managed environment of .NET does not reach either.
    /// </summary>
    public static unsafe void SetNativeEnvironment(string name, string value)
    {
        Assert.Equal(0, SetEnv(name, value, 1));
        SDL_SetEnvironmentVariable(SDL_GetEnvironment(), name, value, true);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
