/*
 * Drives the wardrobe screens' history through keys and direct calls. Each test records the
 * screen's look as text after every step, then compares these texts by index while it goes back
 * and forward, so a difference in anything the look covers fails. Undo and Redo return false when
 * there is nothing left in their direction, which is how the tests find both ends of the history.
 */
using Lumo.Game.Wardrobe;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>Undo, redo and reset on the real screens: every kind of slot, back to exactly the look before.</summary>
public sealed class UndoTests
{
    /// <summary>
    /// Repeated buttons take slots with more than two states through several of them, and mixed
    /// ones check that slots which affect each other come back together.
    /// </summary>
    [Theory]
    [InlineData("Lumo_MainScene_Celestine", "ButtonItem1 ButtonItem3 ButtonItem1")]
    [InlineData("Lumo_MainScene_Celestine", "ButtonItem9 ButtonItem9 ButtonItem9")]
    [InlineData("Lumo_MainScene_Natalina", "ButtonItem7 ButtonItem7 ButtonItem7 ButtonItem2")]
    [InlineData("Lumo_MainScene_Karoline", "ButtonItem2 ButtonItem6 ButtonItem2 ButtonItem5")]
    [InlineData("Lumo_MainScene_Rosa", "ButtonItem6 ButtonItem2 ButtonItem6")]
    [InlineData("Lumo_MainScene_Phryne", "ButtonItem7 ButtonItem7 ButtonItem7 ButtonItem5")]
    public void Every_click_is_taken_back_and_done_again_exactly_and_silently(string scene, string clicks)
    {
        var game = new TestGame(scene: scene);
        var screen = game.Behaviour<WardrobeScreen>();
        var looks = new List<string> { Look(game, screen) };
        foreach (var button in clicks.Split(' '))
        {
            game.Click(button);
            looks.Add(Look(game, screen));
        }

        // Drops the lines the clicks logged, so the empty log at the end speaks for undo and redo
        // alone.
        game.TakeLines();
        // Three clicks give four looks, 0 to 3. The screen shows the last one, so the first undo
        // must give look 2 and the third look 0.
        for (var i = looks.Count - 2; i >= 0; i--)
        {
            game.Key(GameKey.Undo);
            Assert.Equal(looks[i], Look(game, screen));
        }

        Assert.False(screen.Undo());
        for (var i = 1; i < looks.Count; i++)
        {
            game.Key(GameKey.Redo);
            Assert.Equal(looks[i], Look(game, screen));
        }

        Assert.False(screen.Redo());
        Assert.Empty(game.TakeLines());
    }

    /// <summary>
    /// Makes seven clicks more than the history holds. With the opening look that is UndoDepth + 8
    /// looks, so the furthest undo ends at index 7, the look after the seventh click, and the one
    /// after it is refused.
    /// </summary>
    [Fact]
    public void Undo_reaches_back_the_last_clicks_up_to_its_depth_and_redo_brings_them_all_again()
    {
        var game = TestGame.AtCelestine();
        var screen = game.Behaviour<WardrobeScreen>();
        var buttons = new[] { "ButtonItem1", "ButtonItem4", "ButtonItem9", "ButtonItem7", "ButtonItem4" };
        var looks = new List<string> { Look(game, screen) };
        for (var i = 0; i < WardrobeScreen.UndoDepth + 7; i++)
        {
            game.Click(buttons[i % buttons.Length]);
            looks.Add(Look(game, screen));
        }

        for (var back = 1; back <= WardrobeScreen.UndoDepth; back++)
        {
            Assert.True(screen.Undo());
            Assert.Equal(looks[^(back + 1)], Look(game, screen));
        }

        Assert.False(screen.Undo());
        // Counts down to 0 because the index runs from the end: the last redo must give looks[^1],
        // the look after the final click.
        for (var again = WardrobeScreen.UndoDepth - 1; again >= 0; again--)
        {
            Assert.True(screen.Redo());
            Assert.Equal(looks[^(again + 1)], Look(game, screen));
        }

        Assert.False(screen.Redo());
    }

    [Fact]
    public void A_new_click_after_an_undo_leaves_nothing_to_redo()
    {
        var game = TestGame.AtCelestine();
        var screen = game.Behaviour<WardrobeScreen>();
        game.Click("ButtonItem4");
        game.Key(GameKey.Undo);
        game.Click("ButtonItem5");
        Assert.False(screen.Redo());
        // Undo puts the stored state back too, not only the picture, and the click on another slot
        // leaves it alone.
        Assert.Equal(0, game.Memory.Values["countItem4_C"]);
    }

    [Fact]
    public void Reset_asks_first_takes_every_input_while_it_asks_and_can_be_undone()
    {
        var game = new TestGame(scene: "Lumo_MainScene_Karoline");
        var screen = game.Behaviour<WardrobeScreen>();
        var firstRun = Look(game, screen);
        game.Click("ButtonItem2");
        game.Click("ButtonItem5");
        game.Click("ButtonItem9");
        var dressed = Look(game, screen);

        game.Key(GameKey.Reset);
        Assert.True(screen.IsAskingToReset);
        Assert.Equal(DisplayStyle.Flex, game.Element(WardrobeScreen.ResetQuestion).Display);

        // While it asks, a click on an item button and the item's key do nothing, and Esc says no.
        game.Click("ButtonItem1");
        game.Key(GameKey.Digit1);
        Assert.Equal(dressed, Look(game, screen));
        game.Key(GameKey.Escape);
        Assert.False(screen.IsAskingToReset);
        Assert.Equal(dressed, Look(game, screen));

        // Yes by a click; after an undo, Enter alone is no (the cross has the focus), and Tab then Enter yes.
        game.TakeLines();
        game.Key(GameKey.Reset);
        game.Click(WardrobeScreen.ResetYes);
        Assert.Equal(firstRun, Look(game, screen));
        // A reset writes 0 for every slot of the table, including those never clicked.
        Assert.All(KarolineTable.Table.Slots, s => Assert.Equal(0, game.Memory.Values[KarolineTable.Table.StateKey(s.Number)]));
        // The reset is a single step in the history: one undo brings back what three clicks had
        // built.
        game.Key(GameKey.Undo);
        Assert.Equal(dressed, Look(game, screen));
        game.Key(GameKey.Reset);
        game.Key(GameKey.Enter);
        Assert.False(screen.IsAskingToReset);
        Assert.Equal(dressed, Look(game, screen));
        game.Key(GameKey.Reset);
        game.Key(GameKey.Tab);
        game.Key(GameKey.Enter);
        Assert.Equal(firstRun, Look(game, screen));
        // Nothing since the log was emptied, neither the resets, the undo nor the refused
        // question, may write a line.
        Assert.Empty(game.TakeLines());
        Assert.Equal(DisplayStyle.None, game.Element(WardrobeScreen.ResetQuestion).Display);
    }

    private static string Look(TestGame game, WardrobeScreen screen) => ScreenLook.Of(game, screen);
}
