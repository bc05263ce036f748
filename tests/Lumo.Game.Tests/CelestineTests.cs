using Lumo.Game.Behaviours;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

public sealed class CelestineTests
{
    private static readonly string[] Layers =
    [
        "item1_t", "item1_t_back", "item2_t", "item2_t_back", "item2_t_front_back", "item2_small_t_back",
        "item3_t_front_back", "item10_t", "item3_t", "item3_t_back", "item4_t", "item4_t_back", "item5_t",
        "item5_t_back", "item6_t", "item6_t_back", "item7_t", "item7_t_back", "item8_t", "item8_t_back",
    ];

    private static string Key(int slot) => $"countItem{slot}_C";

    [Fact]
    public void Empty_store_shows_every_layer_and_the_back_view()
    {
        var game = TestGame.AtCelestine();

        Assert.All(Layers, name => Assert.True(TestGame.IsShown(game.Element(name)), name));
        Assert.Equal(DisplayStyle.Flex, game.Element("MainCharacter_back").Display);
        Assert.Equal(DisplayStyle.None, game.Element("MainCharacter").Display);
        Assert.Equal(9, game.Lines.Count(l => l == "info: Flier under dowwn is visible."));
        Assert.DoesNotContain("info: 1", game.Lines);
        Assert.All(Enumerable.Range(1, 10), n => Assert.Equal(0, game.Memory.Values[Key(n)]));
        var screen = game.Behaviour<Lumo_UIMainScene_Celestine>();
        Assert.All(Enumerable.Range(1, 10), n => Assert.Equal(1, screen.State(n)));
        Assert.All(
            Enumerable.Range(1, 10).Where(n => n != 9),
            n => Assert.Equal((1f, 0f), (Mark(game, n, "flier1up"), Mark(game, n, "flier1down"))));
    }

    [Fact]
    public void View_swap_turns_her_round_and_stores_the_view_on_screen()
    {
        var game = TestGame.AtCelestine();

        game.Click("ButtonItem9");
        Assert.Equal(DisplayStyle.Flex, game.Element("MainCharacter").Display);
        Assert.Equal(DisplayStyle.None, game.Element("MainCharacter_back").Display);
        Assert.Equal(1, game.Memory.Values[Key(9)]);

        game.Click("ButtonItem9");
        Assert.Equal(DisplayStyle.Flex, game.Element("MainCharacter_back").Display);
        Assert.Equal(DisplayStyle.None, game.Element("MainCharacter").Display);
        Assert.Equal(0, game.Memory.Values[Key(9)]);
    }

    [Fact]
    public void Slot_3_hides_exactly_its_two_layers()
    {
        var game = TestGame.AtCelestine();
        var before = Layers.ToDictionary(n => n, n => game.Element(n).BackgroundImageTint);

        game.Click("ButtonItem3");

        var changed = Layers.Where(n => game.Element(n).BackgroundImageTint != before[n]).Order().ToArray();
        Assert.Equal(["item10_t", "item3_t_front_back"], changed);
        Assert.True(TestGame.IsHidden(game.Element("item10_t")));
        Assert.Equal(1, game.Memory.Values[Key(3)]);
    }

    [Fact]
    public void Slot_1_hiding_writes_the_wing_message_then_the_slot_1_log()
    {
        var game = TestGame.AtCelestine();
        game.Log.Clear();

        game.Click("ButtonItem1");

        Assert.Equal(["info: Flier under up is visible.", "info: 1"], game.Lines);
        Assert.True(TestGame.IsHidden(game.Element("item1_t")));
        Assert.Equal((0f, 1f), (Mark(game, 1, "flier1up"), Mark(game, 1, "flier1down")));
    }

    [Theory]
    [InlineData(1, false, 0, null)]
    [InlineData(0, true, 1, null)]
    [InlineData(5, true, 1, "warning: Invalid state '5' passed. Use 1 for visible, 0 for transparent.")]
    [InlineData(-3, true, 1, "warning: Invalid state '-3' passed. Use 1 for visible, 0 for transparent.")]
    [InlineData(int.MinValue, true, 1, "warning: Invalid state '-2147483648' passed. Use 1 for visible, 0 for transparent.")]
    public void A_stored_toggle_is_restored_and_written_back_unchanged(int stored, bool shown, int next, string? warning)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(Key(4), stored);
        var game = TestGame.AtCelestine(prefs);

        Assert.Equal(shown, TestGame.IsShown(game.Element("item4_t")));
        Assert.Equal(shown, TestGame.IsShown(game.Element("item4_t_back")));
        Assert.Equal(stored, prefs.Values[Key(4)]);
        Assert.Equal(next, game.Behaviour<Lumo_UIMainScene_Celestine>().State(4));
        if (warning is not null)
        {
            Assert.Contains(warning, game.Lines);
            // The marks keep what they had before: the layout's own opacity.
            Assert.Equal((1f, 1f), (Mark(game, 4, "flier1up"), Mark(game, 4, "flier1down")));
        }

        game.Click("ButtonItem4");
        Assert.Equal(next, prefs.Values[Key(4)]);
        Assert.Equal(next == 1, TestGame.IsHidden(game.Element("item4_t")));
    }

    [Fact]
    public void Two_clicks_bring_back_the_first_look_and_the_stored_value()
    {
        var game = TestGame.AtCelestine();
        var look = Layers.Select(n => game.Element(n).BackgroundImageTint).ToArray();

        for (var slot = 1; slot <= 10; slot++)
        {
            game.Click("ButtonItem" + slot);
            game.Click("ButtonItem" + slot);
        }

        Assert.Equal(look, Layers.Select(n => game.Element(n).BackgroundImageTint));
        Assert.All(Enumerable.Range(1, 10), n => Assert.Equal(0, game.Memory.Values[Key(n)]));
    }

    [Fact]
    public void A_stored_unlisted_view_state_shows_the_front()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(Key(9), 4);
        var game = TestGame.AtCelestine(prefs);

        Assert.Equal(DisplayStyle.Flex, game.Element("MainCharacter").Display);
        Assert.Equal(DisplayStyle.None, game.Element("MainCharacter_back").Display);
        Assert.Equal(0, game.Behaviour<Lumo_UIMainScene_Celestine>().State(9));
        Assert.Equal(4, prefs.Values[Key(9)]);
    }

    [Fact]
    public void Press_feedback_darkens_and_grows_the_item_until_release()
    {
        var game = TestGame.AtCelestine();
        var screen = game.Behaviour<Lumo_UIMainScene_Celestine>();
        var item = game.Element("Item3");
        var button = game.Element("ButtonItem3");

        game.Press("ButtonItem3");
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 1f), item.BackgroundImageTint);
        Assert.Equal(new Vector2F(1.03f, 1.03f), item.Scale);
        Assert.Equal(screen.activeSprite, button.BackgroundImage);
        Assert.Equal(1, screen.audioSource!.ActiveOneShots);

        game.Release("ButtonItem3");
        Assert.Equal(new Color(1f, 1f, 1f, 1f), item.BackgroundImageTint);
        Assert.Equal(Vector2F.One, item.Scale);
        Assert.Equal(screen.defaultSprite, button.BackgroundImage);
    }

    [Fact]
    public void A_press_released_outside_the_button_restores_it_without_a_click()
    {
        var game = TestGame.AtCelestine();

        game.Press("ButtonItem5");
        game.Release("ButtonItem6");

        Assert.Equal(Vector2F.One, game.Element("Item5").Scale);
        Assert.True(TestGame.IsShown(game.Element("item5_t")));
        Assert.Equal(0, game.Memory.Values[Key(5)]);
    }

    [Fact]
    public void The_view_swap_button_gives_no_press_feedback()
    {
        var game = TestGame.AtCelestine();
        var button = game.Element("ButtonItem9");
        var before = button.BackgroundImage;
        game.Log.Clear();

        game.Press("ButtonItem9");

        Assert.Equal(before, button.BackgroundImage);
        Assert.Empty(game.Lines);
        Assert.Equal(0, game.Behaviour<Lumo_UIMainScene_Celestine>().audioSource!.ActiveOneShots);
    }

    [Fact]
    public void A_missing_press_sound_warns_on_every_press_and_still_gives_feedback()
    {
        var game = TestGame.AtCelestine();
        game.Behaviour<Lumo_UIMainScene_Celestine>().buttonPressSound = null;
        game.Log.Clear();

        game.Press("ButtonItem2");
        game.Release("ButtonItem2");
        game.Press("ButtonItem2");

        Assert.Equal(2, game.Lines.Count(l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("missing", StringComparison.Ordinal)));
        Assert.Equal(new Vector2F(1.03f, 1.03f), game.Element("Item2").Scale);
    }

    private static float Mark(TestGame game, int slot, string mark) =>
        game.Element("ButtonItem" + slot).Query(mark)!.Opacity;
}
