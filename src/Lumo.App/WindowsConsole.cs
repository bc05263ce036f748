using System.Runtime.InteropServices;

namespace Lumo.App;

/// <summary>
/// On Windows the game is a window program, so that a player who starts it sees no console window of its
/// own. Started from a console, it writes its help, version, check lines, errors and log there all the same.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StandardOutput = -11;
    private const int StandardError = -12;

    /// <summary>
    /// Takes the console of the program that started this one, if it has one; output that goes to a file
    /// or a pipe already stays there. Runs before anything touches <see cref="Console"/>.
    /// </summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows() || (HasHandle(StandardOutput) && HasHandle(StandardError)))
        {
            return;
        }

        // Nothing to attach to (started from the desktop) is the usual case, and not an error.
        AttachConsole(AttachParentProcess);
    }

    private static bool HasHandle(int which) => GetStdHandle(which) is not (0 or -1);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
