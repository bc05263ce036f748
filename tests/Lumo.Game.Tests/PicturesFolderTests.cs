using Lumo.Game.Wardrobe;
using Lumo.Platform;

namespace Lumo.Game.Tests;

/// <summary>The pictures folder opened in the file manager: which folder, by what address, and what is said when there is none.</summary>
public sealed class PicturesFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("lumo-folder-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    // How the pictures folder stands when it is asked for: a picture saved in it, there with none saved,
    // not there, or no folder at all; the address the opener gets, or the one line said instead.
    [Theory]
    [InlineData("saved", "my pictures", "/my%20pictures", null)]
    [InlineData("there", "Bilder #1", "/Bilder%20%231", null)]
    [InlineData("missing", "gone", null, "info: the pictures folder {0} is not there yet: no picture of an outfit has been saved")]
    [InlineData("none", null, null, "info: there is no pictures folder to open")]
    public void The_folder_pictures_went_to_or_go_to_is_handed_on_as_its_file_address(string how, string? name, string? address, string? line)
    {
        var game = TestGame.AtCelestine();
        var folder = name is null ? null : Path.Combine(root, name);
        game.Game.PicturesFolder = folder;
        if (how == "saved")
        {
            game.Click(WardrobeScreen.Camera);
            Until(game, () => game.Game.PicturesWrittenTo is not null);
            Assert.Equal(folder, game.Game.PicturesWrittenTo);
        }
        else if (how == "there")
        {
            Directory.CreateDirectory(folder!);
        }

        game.TakeLines();
        var said = game.Lines.Count;
        var opener = new RecordingOpener();
        game.Game.OpenPicturesFolder(opener);

        if (address is not null)
        {
            Until(game, () => opener.Opened.Count > 0);
            Assert.Equal(["file://" + root + address], opener.Opened);
            Assert.Empty(game.TakeLines());
        }
        else
        {
            Until(game, () => game.Lines.Count > said);
            Assert.Equal([string.Format(System.Globalization.CultureInfo.InvariantCulture, line!, folder)], game.TakeLines());
            Assert.Empty(opener.Opened);
        }
    }

    [Fact]
    public void A_file_manager_that_cannot_be_started_is_one_warning()
    {
        var game = TestGame.AtCelestine();
        game.Game.PicturesFolder = root;
        game.TakeLines();
        var said = game.Lines.Count;

        game.Game.OpenPicturesFolder(new RecordingOpener { Refusal = "the file manager launcher xdg-open is not installed" });
        Until(game, () => game.Lines.Count > said);

        Assert.Equal([$"warning: cannot open 'file://{root}': the file manager launcher xdg-open is not installed"], game.TakeLines());
    }

    [Theory]
    [InlineData("/home/ada/Pictures", "file:///home/ada/Pictures")]
    [InlineData("/home/ada/My Pictures", "file:///home/ada/My%20Pictures")]
    [InlineData("/tmp/a#b?c", "file:///tmp/a%23b%3Fc")]
    [InlineData("/tmp/100% ready", "file:///tmp/100%25%20ready")]
    [InlineData("/tmp/a%20b", "file:///tmp/a%2520b")]
    [InlineData("/home/zoë/Bilder", "file:///home/zo%C3%AB/Bilder")]
    [InlineData("/home/ada/../ada/Pictures/", "file:///home/ada/Pictures/")]
    public void A_folder_s_address_escapes_what_a_URL_cannot_hold(string folder, string address)
    {
        Assert.Equal(address, GameWorld.FolderAddress(folder));
    }

    // Frames until the worker's answer is in: the test waits on the outcome, not on a time.
    private static void Until(TestGame game, Func<bool> done)
    {
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (!done() && DateTime.UtcNow < until)
        {
            game.Step();
            Thread.Sleep(5);
        }

        Assert.True(done(), "nothing came back from the worker");
    }
}
