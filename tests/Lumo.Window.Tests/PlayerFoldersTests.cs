/*
 * Checks which folders the game picks for the player's data and pictures. The first test is a
 * table that calls PlayerFolders.Data and then PicturesFolder.Resolve with a made-up environment,
 * home and SDL answers, so the rows for every system run on any machine. The second starts the
 * real program with a home of its own and looks for its log where the same Data method, given no
 * SDL path, says it should be.
 */
using Lumo.App;
using Lumo.Platform.Sdl;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

/// <summary>Where the player's data and pictures of outfits go, on each system the game is released for.</summary>
public sealed class PlayerFoldersTests
{
    /// <summary>
    /// A system, its environment ("NAME=VALUE;..."), the home folder ("~": a folder of the test's own),
    /// what SDL answers for the pref path and the pictures folder ("": nothing), the player's
    /// user-dirs.dirs line (""; none), and the data and pictures folders the game takes.
    /// </summary>
    [Theory]
    [InlineData("Windows: SDL's pref path", FolderRules.Windows, "APPDATA=C:\\Users\\Mia\\AppData\\Roaming", "C:\\Users\\Mia", "C:\\Users\\Mia\\AppData\\Roaming\\Lumo\\DressUp\\", "C:\\Users\\Mia\\Pictures\\", "", "C:\\Users\\Mia\\AppData\\Roaming\\Lumo\\DressUp\\", "C:\\Users\\Mia\\Pictures\\")]
    [InlineData("Windows: without SDL, %APPDATA%", FolderRules.Windows, "APPDATA=C:\\Users\\Mia\\AppData\\Roaming", "C:\\Users\\Mia", "", "", "", "C:\\Users\\Mia\\AppData\\Roaming\\Lumo\\DressUp", "C:\\Users\\Mia\\AppData\\Roaming\\Lumo\\DressUp")]
    [InlineData("Windows: without SDL or %APPDATA%, its place in the profile", FolderRules.Windows, "XDG_PICTURES_DIR=/pictures", "C:\\Users\\Mia", "", "", "", "C:\\Users\\Mia\\AppData\\Roaming\\Lumo\\DressUp", "C:\\Users\\Mia\\AppData\\Roaming\\Lumo\\DressUp")]
    [InlineData("macOS: SDL's pref path and pictures folder", FolderRules.MacOS, "", "/Users/mia", "/Users/mia/Library/Application Support/Lumo/DressUp/", "/Users/mia/Pictures/", "", "/Users/mia/Library/Application Support/Lumo/DressUp/", "/Users/mia/Pictures/")]
    [InlineData("macOS: without SDL, ~/Library/Application Support; the XDG variables are not its", FolderRules.MacOS, "XDG_DATA_HOME=/data;XDG_PICTURES_DIR=/pictures", "/Users/mia", "", "", "", "/Users/mia/Library/Application Support/Lumo/DressUp", "/Users/mia/Library/Application Support/Lumo/DressUp")]
    [InlineData("Linux: $XDG_DATA_HOME and $XDG_PICTURES_DIR", FolderRules.Xdg, "XDG_DATA_HOME=/data;XDG_PICTURES_DIR=/pictures", "~", "", "/sdl/Pictures/", "", "/data/Lumo/DressUp", "/pictures")]
    [InlineData("Linux: ~/.local/share and the pictures folder of user-dirs.dirs", FolderRules.Xdg, "", "~", "", "", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "~/.local/share/Lumo/DressUp", "~/Bilder")]
    [InlineData("Linux: a relative $XDG_DATA_HOME is passed by; user-dirs.dirs naming home itself means none", FolderRules.Xdg, "XDG_DATA_HOME=data", "~", "", "", "XDG_PICTURES_DIR=\"$HOME/\"", "~/.local/share/Lumo/DressUp", "~/.local/share/Lumo/DressUp")]
    [InlineData("Linux: no pictures folder named anywhere, the data folder", FolderRules.Xdg, "", "~", "~/.local/share/Lumo/DressUp/", "/sdl/Pictures/", "", "~/.local/share/Lumo/DressUp/", "~/.local/share/Lumo/DressUp/")]
    public void The_data_and_pictures_folders_follow_the_system(
        string why, FolderRules rules, string environment, string home, string sdlPrefPath, string sdlPictures, string userDirs, string data, string pictures)
    {
        using var temp = new TempFolder();
        // Puts the test's folder in place of "~", in expected values as well as inputs. Paths
        // without "~", such as the Windows and macOS homes, pass through unchanged.
        string Here(string path) => path.Replace("~", temp.Path, StringComparison.Ordinal);
        home = Here(home);
        // This writes below home on the real disk, so a row with a user-dirs.dirs line needs "~"
        // as its home to stay in the temporary folder. The comment line written first makes the
        // reader find the entry beyond line one.
        if (userDirs.Length > 0)
        {
            Directory.CreateDirectory(Path.Combine(home, ".config"));
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), $"# written by the desktop\n{userDirs}\n");
        }

        // "XDG_DATA_HOME=/data;XDG_PICTURES_DIR=/pictures" becomes two entries. Splitting at the
        // first "=" only keeps any later one in the value; a name given twice in a row throws.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        // A name the row does not list gives null, as an unset variable does.
        string? Variable(string name) => variables.GetValueOrDefault(name);

        // An empty column becomes null, which stands for SDL having no answer.
        var dataFolder = PlayerFolders.Data(sdlPrefPath.Length > 0 ? Here(sdlPrefPath) : null, rules, Variable, home);
        // The data folder has to be worked out first, because it is what the pictures fall back
        // on. In the last row SDL offers /sdl/Pictures/, yet with no variable and no
        // user-dirs.dirs the Linux rules are expected to take the data folder.
        var picturesFolder = PicturesFolder.Resolve(dataFolder, rules, Variable, home, () => sdlPictures.Length > 0 ? sdlPictures : null);
        // The strings are compared exactly, closing separator included: a path taken from SDL
        // keeps its own, while one built from the rules has none.
        Assert.True((Here(data), Here(pictures)) == (dataFolder, picturesFolder), $"{why}: data {dataFolder}, pictures {picturesFolder}");
    }

    /// <summary>
    /// The game run on this system without --data-dir keeps its log where SDL's pref path is; and that is
    /// where the system's rules put it, with and without $XDG_DATA_HOME.
    /// </summary>
    [SkippableTheory]
    [InlineData("with $XDG_DATA_HOME", "~/data-home")]
    [InlineData("without $XDG_DATA_HOME", "")]
    public void The_game_keeps_its_data_where_the_system_rules_say(string why, string dataHome)
    {
        Skip.IfNot(PlayerFolders.Running == FolderRules.Xdg, "the running system's own rules are another table's row");
        using var temp = new TempFolder();
        var home = temp.File("home");
        Directory.CreateDirectory(home);
        // HOME lies in the temporary folder, so both cases keep the run's files there. The program
        // and the expected path below are given this same dictionary, which keeps the two from
        // drifting apart.
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = dataHome.Length > 0 ? dataHome.Replace("~", home, StringComparison.Ordinal) : null,
        };

        var run = AppProcess.Run(["--frames", "1"], environment);

        Assert.Equal(0, run.ExitCode);
        // Null for SDL's path makes the method work from the rules alone. With the variable set
        // this gives data-home/Lumo/DressUp under home, without it .local/share/Lumo/DressUp, and
        // the program's log has to be there.
        var expected = PlayerFolders.Data(null, FolderRules.Xdg, name => environment.GetValueOrDefault(name), home);
        Assert.True(File.Exists(Path.Combine(expected, "log.txt")), $"{why}: no log.txt in {expected}: {run.Output}{run.Error}");
    }
}
