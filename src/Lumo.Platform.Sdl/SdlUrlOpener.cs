using Lumo.Platform.Objects;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>
/// Hands addresses to the system's browser through SDL, without a shell in between; or, named so, to its
/// file manager (SDL's opener takes a folder's file:// address as it takes a web page's).
/// </summary>
public sealed class SdlUrlOpener(string application = "browser") : IUrlOpener
{
    // On these systems SDL starts the desktop's launcher in a child process and cannot tell whether that
    // worked, so a launcher that is not there at all is caught here.
    private const string Launcher = "xdg-open";

    public bool Open(string url, out string? error)
    {
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && !OnPath(Launcher))
        {
            error = $"the {application} launcher {Launcher} is not installed";
            return false;
        }

        if (SDL_OpenURL(url))
        {
            error = null;
            return true;
        }

        error = SDL_GetError() ?? $"the {application} could not be started";
        return false;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
