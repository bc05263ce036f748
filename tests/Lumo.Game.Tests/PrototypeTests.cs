/*
 * Checks the prototype screen, where a slot's clicks alternate between hiding and showing its
 * layers. Each test opens the scene directly, clicks buttons and reads the log, the elements or
 * the preferences. Unlike the wardrobe screens, this one keeps no slot state: leaving saves
 * nothing, and coming back starts again with everything on.
 */
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

public sealed class PrototypeTests
{
    [Fact]
    public void Each_slot_alternates_hide_and_show_starting_with_hide()
    {
        var game = new TestGame(scene: "Lumo_PrototypeScene");

        game.Click("ButtonItem1");
        Assert.Equal("info: Item1 - disable", game.Lines[^1]);
        // One slot drives the garment and both of its "_t" layers, so all three must change
        // together.
        Assert.All(new[] { "Item1", "item1_t", "item1_t_back" }, n => Assert.True(TestGame.IsHidden(game.Element(n))));

        game.Click("ButtonItem1");
        Assert.Equal("info: Item1 - able", game.Lines[^1]);
        Assert.All(new[] { "Item1", "item1_t", "item1_t_back" }, n => Assert.True(TestGame.IsShown(game.Element(n))));

        // Two clicks on another slot give its own hide and show lines, so slot 4 does not carry on
        // from slot 1's count.
        game.Click("ButtonItem4");
        game.Click("ButtonItem4");
        Assert.Equal(["info: Item4 - disable", "info: Item4 - able"], game.Lines.TakeLast(2));
    }

    [Fact]
    public void Slot_9_turns_the_mannequin_and_back()
    {
        var game = new TestGame(scene: "Lumo_PrototypeScene");

        // The screen opens on the front view alone, as authored.
        Assert.Equal(DisplayStyle.None, game.Element("MainCharacter_back").Display);
        Assert.Equal(DisplayStyle.Flex, game.Element("MainCharacter").Display);

        game.Click("ButtonItem9");
        Assert.Equal(DisplayStyle.Flex, game.Element("MainCharacter_back").Display);
        Assert.Equal(DisplayStyle.None, game.Element("MainCharacter").Display);
        // Item9 follows the front view: it is hidden while the back is shown and returns with the
        // front.
        Assert.True(TestGame.IsHidden(game.Element("Item9")));

        game.Click("ButtonItem9");
        Assert.Equal(DisplayStyle.None, game.Element("MainCharacter_back").Display);
        Assert.Equal(DisplayStyle.Flex, game.Element("MainCharacter").Display);
        Assert.True(TestGame.IsShown(game.Element("Item9")));
    }

    [Fact]
    public void Next_opens_Celestine_without_saving_and_a_return_starts_afresh()
    {
        var prefs = new MemoryPreferences();
        var game = new TestGame(prefs, "Lumo_PrototypeScene");
        // Leaves slot 2 hidden on purpose: if that were remembered, the click after the return
        // would log "able" instead of "disable".
        game.Click("ButtonItem2");

        game.Click("NextCharacter");
        Assert.Equal("Lumo_MainScene_Celestine", game.Scene);
        Assert.Equal(0, prefs.Saves);

        game.Game.LoadScene("Lumo_PrototypeScene");
        game.Step(2);
        game.Click("ButtonItem2");
        Assert.Equal("info: Item2 - disable", game.Lines[^1]);
        // Slot keys of the wardrobe screens carry a suffix, as in countItem9_C, and may be there
        // after the visit to Celestine. Only a countItem key without an underscore would come from
        // this screen.
        Assert.DoesNotContain(prefs.Values.Keys, k => k.StartsWith("countItem", StringComparison.Ordinal) && !k.Contains('_', StringComparison.Ordinal));
    }
}
