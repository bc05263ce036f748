using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>Playing with the keyboard alone, through the real screens.</summary>
public sealed class KeyboardTests
{
    [Theory]
    [InlineData("Lumo_MainScene_Celestine", "ButtonItem1 ButtonItem2 ButtonItem3 ButtonItem4 ButtonItem5 ButtonItem6 ButtonItem7 ButtonItem8 ButtonItem9 ButtonItem10 LastCharacter NextCharacter Music Clother Camera Logo ButtonItem1")]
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
        game.Game.Keyboard.KeyDown(GameKey.Enter, shift: false);
        Assert.Equal(1.03f, game.Element("Item3").Scale.X);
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
        Assert.True(TestGame.IsHidden(game.Element("item3_t")));

        game.Key(GameKey.Right);
        Assert.Equal("Lumo_MainScene_Natalina", game.Scene);
        var before = game.Memory.Values.ToDictionary();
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

        game.Key(GameKey.Enter);
        Assert.Equal("Lumo_MainScene_Celestine", game.Scene);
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
        Assert.Equal("ButtonItem2", game.Game.Keyboard.Focused?.Name);
    }
}
