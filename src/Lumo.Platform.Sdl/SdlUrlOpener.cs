using Lumo.Platform.Objects;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>Hands addresses to the system's browser through SDL, without a shell in between.</summary>
public sealed class SdlUrlOpener : IUrlOpener
{
    // On these systems SDL starts the desktop's launcher in a child process and cannot tell whether that
    // worked, so a launcher that is not there at all is caught here.
    private const string Launcher = "xdg-open";

    public bool Open(string url, out string? error)
    {
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && !OnPath(Launcher))
        {
            error = $"the browser launcher {Launcher} is not installed";
            return false;
        }

        if (SDL_OpenURL(url))
        {
            error = null;
            return true;
        }

        error = SDL_GetError() ?? "the browser could not be started";
        return false;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
