/*
 * Plays the game by keys alone, from the start scene through the characters' screens, and checks
 * the focus, the elements and the stored states. game.Key stands for a whole keystroke; where the
 * time between press and release matters, KeyDown and KeyUp are called on the keyboard separately.
 * The focus has two parts that the tests follow apart: which element holds it, and whether it is
 * shown. The pointer takes away only the second, and the reset question borrows both and hands
 * them back.
 */
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>Playing with the keyboard alone, through the real screens.</summary>
public sealed class KeyboardTests
{
    /// <summary>
    /// The Celestine and start scene orders end with a button named before, which shows that Tab
    /// goes round. Natalina's begins at ButtonItem2, so the focus starts at the first button that
    /// is there.
    /// </summary>
    [Theory]
    [InlineData("Lumo_MainScene_Celestine", "ButtonItem1 ButtonItem2 ButtonItem3 ButtonItem4 ButtonItem5 ButtonItem6 ButtonItem7 ButtonItem8 ButtonItem9 ButtonItem10 LastCharacter NextCharacter Music Clother Camera Dice Heart Logo ButtonItem1")]
    [InlineData("Lumo_MainScene_Natalina", "ButtonItem2 ButtonItem3")]
    [InlineData("Lumo_MainScene_Iona", "ButtonItem1 ButtonItem2 ButtonItem3 ButtonItem4 ButtonItem5 ButtonItem6 ButtonItem7 ButtonItem8 ButtonItem9 ButtonItem10 LastCharacter NextCharacter Flag1_temple Music")]
    [InlineData("Lumo_StartScene", "Music CelestineButton Music")]
    public void Tab_walks_the_screen_s_buttons_in_order(string scene, string order)
    {
        var game = new TestGame(scene: scene);
        Assert.False(game.Game.Keyboard.FocusShown);
        foreach (var expected in order.Split(' '))
        {
            game.Key(GameKey.Tab);
            Assert.Equal(expected, game.Game.Keyboard.Focused?.Name);
        }

        Assert.True(game.Game.Keyboard.FocusShown);
        // Shift+Tab goes back one, to the last name but one: for "ButtonItem2 ButtonItem3" that is
        // ButtonItem2. An order therefore needs at least two names.
        game.Game.Keyboard.KeyDown(GameKey.Tab, shift: true);
        game.Game.Keyboard.KeyUp(GameKey.Tab);
        Assert.Equal(order.Split(' ')[^2], game.Game.Keyboard.Focused?.Name);
    }

    [Fact]
    public void Enter_works_the_focused_button_as_a_click_does_with_its_feedback_while_held()
    {
        var game = TestGame.AtCelestine();
        game.Key(GameKey.Tab);
        game.Key(GameKey.Tab);
        game.Key(GameKey.Tab);

        game.Game.Keyboard.KeyDown(GameKey.Enter, shift: false);
        // A second press without a release is what a held key's repeat looks like; the count of 1
        // at the end shows that it added no click.
        game.Game.Keyboard.KeyDown(GameKey.Enter, shift: false);
        Assert.Equal(1.03f, game.Element("Item3").Scale.X);
        // While the key is down the button grows but the item is still on: the click comes with
        // the release.
        Assert.True(TestGame.IsShown(game.Element("item10_t")));
        game.Game.Keyboard.KeyUp(GameKey.Enter);
        game.Step();

        Assert.Equal(1f, game.Element("Item3").Scale.X);
        Assert.True(TestGame.IsHidden(game.Element("item10_t")));
        Assert.Equal(1, game.Memory.Values["countItem3_C"]);
    }

    [Fact]
    public void Number_keys_work_their_slots_even_with_the_panel_hidden_and_a_missing_slot_s_key_does_nothing()
    {
        var game = TestGame.AtCelestine();
        game.Key(GameKey.H);
        Assert.Equal(DisplayStyle.None, game.Element("ButtonsFolder").Display);

        game.Key(GameKey.Digit4);
        game.Key(GameKey.Digit0);
        Assert.True(TestGame.IsHidden(game.Element("item4_t")));
        // Element names do not follow the button numbers: Digit0 hides item3_t, as button 3 hides
        // item10_t in the test above.
        Assert.True(TestGame.IsHidden(game.Element("item3_t")));

        game.Key(GameKey.Right);
        Assert.Equal("Lumo_MainScene_Natalina", game.Scene);
        // A copy, since comparing the live values with themselves would prove nothing.
        var before = game.Memory.Values.ToDictionary();
        // Natalina has no first button, as her Tab order shows, so the key must write no
        // preference.
        game.Key(GameKey.Digit1);
        Assert.Equal(before, game.Memory.Values);
        game.Key(GameKey.Left);
        Assert.Equal("Lumo_MainScene_Celestine", game.Scene);
    }

    [Fact]
    public void M_toggles_the_music_and_Enter_on_the_start_screen_opens_Celestine()
    {
        var game = new TestGame();
        var music = game.Game.Find("BGMusic")!.AudioSource!;
        Assert.True(music.Mute);
        game.Key(GameKey.M);
        Assert.False(music.Mute);

        // No Tab has moved the focus on this screen, yet Enter opens Celestine.
        game.Key(GameKey.Enter);
        Assert.Equal("Lumo_MainScene_Celestine", game.Scene);
    }

    /// <summary>
    /// The reset question holds the focus, shown at once on the cross: Tab and Shift+Tab go between tick and
    /// cross only, Space works the focused one, Esc is the cross, any other key does nothing (a key held as it
    /// opens included); answered, the focus is back where it was, as it was shown.
    /// </summary>
    [Fact]
    public void The_reset_question_holds_the_focus_from_the_cross_and_gives_it_back()
    {
        var game = TestGame.AtCelestine();
        var keyboard = game.Game.Keyboard;
        game.Key(GameKey.Tab);
        game.Key(GameKey.Tab);
        // Hides the focus before the question opens, so the checks below can tell "as it was
        // shown" from simply shown.
        keyboard.PointerUsed();
        // Digit4 goes down before the question and comes up under it; its release must not change
        // the slot.
        keyboard.KeyDown(GameKey.Digit4, shift: false);
        var before = game.Memory.Values.ToDictionary();

        game.Key(GameKey.Reset);
        Assert.Equal(("ResetNo", true), (keyboard.Focused?.Name, keyboard.FocusShown));
        keyboard.KeyUp(GameKey.Digit4);
        // Starting from the cross: Tab to the tick, Tab round to the cross, Shift+Tab back round
        // to the tick.
        foreach (var (key, shift, focused) in new[] { (GameKey.Tab, false, "ResetYes"), (GameKey.Tab, false, "ResetNo"), (GameKey.Tab, true, "ResetYes") })
        {
            keyboard.KeyDown(key, shift);
            keyboard.KeyUp(key);
            Assert.Equal(focused, keyboard.Focused?.Name);
        }

        foreach (var key in new[] { GameKey.Digit1, GameKey.Digit9, GameKey.M, GameKey.H, GameKey.Right, GameKey.Undo, GameKey.Reset, GameKey.SavePicture })
        {
            game.Key(key);
        }

        Assert.Equal("Lumo_MainScene_Celestine", game.Scene);
        Assert.Equal(before, game.Memory.Values);
        Assert.Equal(DisplayStyle.Flex, game.Element("ButtonsFolder").Display);
        // The focus stays on the tick through all those keys, so the Escape that follows answers
        // no even with yes focused.
        Assert.Equal("ResetYes", keyboard.Focused?.Name);

        game.Key(GameKey.Escape);
        Assert.False(keyboard.IsAsking);
        Assert.Equal(("ButtonItem2", false), (keyboard.Focused?.Name, keyboard.FocusShown));
        Assert.Equal(before, game.Memory.Values);

        // Space on the tick says yes: the looks start again.
        game.Key(GameKey.Digit4);
        // The slot goes to 1 only now, so the key held across the question had left it unchanged;
        // the reset below has something to bring back to 0.
        Assert.Equal(1, game.Memory.Values["countItem4_C"]);
        game.Key(GameKey.Reset);
        // One Tab is enough, because the question opens on the cross and the tick is next.
        game.Key(GameKey.Tab);
        game.Key(GameKey.Space);
        Assert.Equal(0, game.Memory.Values["countItem4_C"]);
        Assert.Equal(("ButtonItem2", false), (keyboard.Focused?.Name, keyboard.FocusShown));
    }

    [Fact]
    public void A_pointer_hides_the_focus_until_a_key_moves_it_again()
    {
        var game = TestGame.AtCelestine();
        game.Key(GameKey.Tab);
        game.Game.Keyboard.PointerUsed();
        Assert.False(game.Game.Keyboard.FocusShown);
        game.Key(GameKey.Tab);
        Assert.True(game.Game.Keyboard.FocusShown);
        // Hiding does not lose the place: the second Tab goes on from the first button instead of
        // starting over.
        Assert.Equal("ButtonItem2", game.Game.Keyboard.Focused?.Name);
    }
}
