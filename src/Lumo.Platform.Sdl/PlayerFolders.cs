using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>
/// Where the game keeps the player's files: its data (preferences, window place, log) in SDL's pref path,
/// which follows the system's rules; where SDL has no answer, in the place those rules name all the same.
/// </summary>
public static class PlayerFolders
{
    public const string Organisation = "Lumo";
    public const string Application = "DressUp";

    public static FolderRules Running =>
        OperatingSystem.IsWindows() ? FolderRules.Windows : OperatingSystem.IsMacOS() ? FolderRules.MacOS : FolderRules.Xdg;

    public static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>The data folder on this system: SDL's pref path (SDL makes it), else the system's usual place.</summary>
    public static string Data() => Data(SDL_GetPrefPath(Organisation, Application), Running, Environment.GetEnvironmentVariable, Home);

    /// <summary>
    /// The data folder: SDL's pref path when it has one, else by the rules: %APPDATA% on Windows,
    /// ~/Library/Application Support on macOS, $XDG_DATA_HOME or ~/.local/share on the others, with the
    /// game's folder in it.
    /// </summary>
    public static string Data(string? prefPath, FolderRules rules, Func<string, string?> variable, string home)
    {
        if (!string.IsNullOrEmpty(prefPath))
        {
            return prefPath;
        }

        var folder = rules switch
        {
            FolderRules.Windows => variable("APPDATA") is { Length: > 0 } appData ? appData : Join(rules, home, "AppData", "Roaming"),
            FolderRules.MacOS => Join(rules, home, "Library", "Application Support"),
            _ => variable("XDG_DATA_HOME") is { Length: > 0 } dataHome && dataHome.StartsWith('/') ? dataHome : Join(rules, home, ".local", "share"),
        };
        return Join(rules, folder, Organisation, Application);
    }

    /// <summary>The player's pictures folder as SDL knows it (Windows and macOS), or null.</summary>
    public static string? SystemPictures() => SDL_GetUserFolder(SDL.SDL_Folder.SDL_FOLDER_PICTURES) is { Length: > 0 } folder ? folder : null;

    /// <summary>Folders joined with the system's separator, whichever system this runs on.</summary>
    private static string Join(FolderRules rules, params string[] parts)
    {
        var separator = rules == FolderRules.Windows ? '\\' : '/';
        return string.Join(separator, parts.Select((p, i) => i == 0 ? p.TrimEnd(separator) : p.Trim(separator)));
    }
}
