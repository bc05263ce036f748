using Lumo.Platform.Sdl;

namespace Lumo.App;

/// <summary>
/// Where pictures of outfits go: the player's pictures folder. On Linux and the other XDG desktops as the
/// desktop names it ($XDG_PICTURES_DIR, or XDG_PICTURES_DIR in user-dirs.dirs); on Windows and macOS the
/// one the system names; else the game's data folder.
/// </summary>
public static class PicturesFolder
{
    public static string Resolve(string dataDirectory) =>
        Resolve(dataDirectory, PlayerFolders.Running, Environment.GetEnvironmentVariable, PlayerFolders.Home, PlayerFolders.SystemPictures);

    public static string Resolve(string dataDirectory, FolderRules rules, Func<string, string?> variable, string home, Func<string?> systemPictures)
    {
        if (rules != FolderRules.Xdg)
        {
            return systemPictures() ?? dataDirectory;
        }

        var named = variable("XDG_PICTURES_DIR") ?? FromUserDirs(variable, home);
        if (string.IsNullOrWhiteSpace(named))
        {
            return dataDirectory;
        }

        var folder = named.Replace("$HOME", home, StringComparison.Ordinal);
        // The desktop names the home folder itself when the player has no pictures folder.
        return Path.IsPathFullyQualified(folder) && Path.TrimEndingDirectorySeparator(folder) != Path.TrimEndingDirectorySeparator(home)
            ? folder
            : dataDirectory;
    }

    private static string? FromUserDirs(Func<string, string?> variable, string home)
    {
        var config = variable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        try
        {
            var line = File.ReadLines(Path.Combine(config, "user-dirs.dirs"))
                .FirstOrDefault(l => l.TrimStart().StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal));
            return line?[(line.IndexOf('=', StringComparison.Ordinal) + 1)..].Trim().Trim('"');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
