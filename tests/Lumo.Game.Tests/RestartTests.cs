/*
 * Runs the game on a real PreferencesStore in a temporary folder to check what reaches prefs.json
 * and comes back from it. One test changes settings, moves along the ring, closes the store and
 * opens a second one on the same folder as the restart. The other checks that leaving the start
 * screen writes no file. Dispose deletes the folder after each test.
 */
using Lumo.Platform.Preferences;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>Settings and looks carried through the real preferences file into a new run.</summary>
public sealed class RestartTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("lumo-restart-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Music_panel_and_looks_survive_a_ring_move_and_a_restart()
    {
        // The block closes the first store before the second opens, so the new run knows only what
        // is in the folder.
        using (var store = PreferencesStore.Open(folder, new MemoryLog()))
        {
            var game = new TestGame(store);
            game.Click("Music");
            game.Click("CelestineButton");
            game.Click("ButtonItem9");
            // Three clicks on the panel button end with the panel hidden and clotherCount at 1; an
            // even number would bring it back to where it began.
            game.Click("Clother");
            game.Click("Clother");
            game.Click("Clother");
            game.Click("NextCharacter");
        }

        using (var store = PreferencesStore.Open(folder, new MemoryLog()))
        {
            var game = TestGame.AtCelestine(store);

            Assert.False(game.Game.Find("BGMusic")!.AudioSource!.Mute);
            Assert.Equal(DisplayStyle.None, game.Element("ButtonsFolder").Display);
            Assert.Equal(DisplayStyle.Flex, game.Element("MainCharacter").Display);
        }

        var text = File.ReadAllText(Path.Combine(folder, "prefs.json"));
        Assert.Contains("\"musicCount\": 1", text, StringComparison.Ordinal);
        Assert.Contains("\"clotherCount\": 1", text, StringComparison.Ordinal);
        Assert.Contains("\"countItem9_C\": 1", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Leaving_the_start_screen_saves_nothing()
    {
        using var store = PreferencesStore.Open(folder, new MemoryLog());
        var game = new TestGame(store);

        game.Click("CelestineButton");

        Assert.Equal("Lumo_MainScene_Celestine", game.Scene);
        // The store is still open here, so the check covers the scene change alone and not the
        // closing of the store.
        Assert.False(File.Exists(Path.Combine(folder, "prefs.json")));
    }
}
