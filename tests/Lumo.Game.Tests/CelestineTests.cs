/*
 * Checks Celestine's screen in two ways. The table of ScreenCase rows gives stored values and
 * clicks with the layers, view, keys, states, marks and log lines expected after them, and one
 * theory runs each row. The facts below the table drive a game by hand, because they look at the
 * moment between a press and its release, which the rows' whole clicks pass over. Each of them
 * starts its own game, so no press or stored value carries over.
 */
using Lumo.Game.Behaviours;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>Celestine's screen: a table of cases like every other screen's, and the feedback of a press.</summary>
public sealed class CelestineTests
{
    private const string C = "Lumo_MainScene_Celestine";

    /// <summary>
    /// Slot numbers and layer names do not line up everywhere: slot 3 owns item10_t and
    /// item3_t_front_back, so item3_t and item3_t_back stay shown when it is clicked.
    /// </summary>
    private const string EveryLayer =
        "item1_t item1_t_back item2_t item2_t_back item2_t_front_back item2_small_t_back item3_t_front_back item10_t item3_t item3_t_back " +
        "item4_t item4_t_back item5_t item5_t_back item6_t item6_t_back item7_t item7_t_back item8_t item8_t_back";

    /// <summary>
    /// A stored 0 is the starting look: layers shown for slots 1 to 8 and 10, and the back view for
    /// slot 9.
    /// </summary>
    private const string EveryKeyZero =
        "countItem1_C=0 countItem2_C=0 countItem3_C=0 countItem4_C=0 countItem5_C=0 countItem6_C=0 countItem7_C=0 countItem8_C=0 countItem9_C=0 countItem10_C=0";

    // Every slot but the view swap shows its upper mark on the first frame.
    private const string FirstFrame = "D | D | D | D | D | D | D | D | D";

    /// <summary>
    /// Keys and States run opposite ways: a shown slot stores 0 but has state 1. With 1 stored,
    /// slot 4 starts hidden with state 0, and a click shows it and stores 0. An unlisted value such
    /// as 5 counts as shown, state 1, yet stays stored as 5 until a click hides the slot and stores
    /// 1. The view differs: an unlisted 4 gives state 0, her front. In Marks the pair is upper then
    /// lower, so "1 0" becomes "0 1" after a click, and an unlisted value leaves both at 1.
    /// </summary>
    public static TheoryData<ScreenCase> Celestine() =>
    [
        new(C, "a first run shows every layer, the back view and every slot's upper mark",
            Shown: EveryLayer, View: "back", Keys: EveryKeyZero, States: "1=1 2=1 3=1 4=1 5=1 6=1 7=1 8=1 9=1 10=1",
            Marks: "ButtonItem1=1 0 ButtonItem2=1 0 ButtonItem3=1 0 ButtonItem4=1 0 ButtonItem5=1 0 ButtonItem6=1 0 ButtonItem7=1 0 ButtonItem8=1 0 ButtonItem10=1 0",
            Lines: FirstFrame),
        new(C, "the view swap shows her front and stores 1", Clicks: "ButtonItem9", View: "front", Keys: "countItem9_C=1"),
        new(C, "a second view swap shows her back and stores 0", Clicks: "ButtonItem9 ButtonItem9", View: "back", Keys: "countItem9_C=0"),
        new(C, "slot 3 hides exactly item10_t and item3_t_front_back", Clicks: "ButtonItem3",
            Shown: "item1_t item1_t_back item2_t item2_t_back item2_t_front_back item2_small_t_back item3_t item3_t_back item4_t item4_t_back item5_t item5_t_back item6_t item6_t_back item7_t item7_t_back item8_t item8_t_back",
            Hidden: "item10_t item3_t_front_back", Keys: "countItem3_C=1"),
        new(C, "slot 1 hides, shows its lower mark and logs 1 after the mark", Clicks: "ButtonItem1", Hidden: "item1_t item1_t_back",
            Marks: "ButtonItem1=0 1", Lines: FirstFrame + " | U | 1"),
        new(C, "a stored 1 hides slot 4 and is written back unchanged", Stored: "countItem4_C=1", Hidden: "item4_t item4_t_back", Keys: "countItem4_C=1", States: "4=0"),
        new(C, "then a click shows slot 4 and stores 0", Stored: "countItem4_C=1", Clicks: "ButtonItem4", Shown: "item4_t item4_t_back", Keys: "countItem4_C=0"),
        new(C, "a stored 0 shows slot 4 and is written back unchanged", Stored: "countItem4_C=0", Shown: "item4_t item4_t_back", Keys: "countItem4_C=0", States: "4=1"),
        new(C, "then a click hides slot 4 and stores 1", Stored: "countItem4_C=0", Clicks: "ButtonItem4", Hidden: "item4_t item4_t_back", Keys: "countItem4_C=1"),
        new(C, "an unlisted slot 4 value of 5 shows it, warns, keeps the marks and is written back unchanged", Stored: "countItem4_C=5",
            Shown: "item4_t item4_t_back", Keys: "countItem4_C=5", States: "4=1", Marks: "ButtonItem4=1 1", Lines: "D | D | D | W:5 | D | D | D | D | D"),
        new(C, "then a click hides slot 4 and stores 1 in place of the 5", Stored: "countItem4_C=5", Clicks: "ButtonItem4", Hidden: "item4_t item4_t_back", Keys: "countItem4_C=1"),
        new(C, "an unlisted slot 4 value of -3 shows it, warns, keeps the marks and is written back unchanged", Stored: "countItem4_C=-3",
            Shown: "item4_t item4_t_back", Keys: "countItem4_C=-3", States: "4=1", Marks: "ButtonItem4=1 1", Lines: "D | D | D | W:-3 | D | D | D | D | D"),
        new(C, "then a click hides slot 4 and stores 1 in place of the -3", Stored: "countItem4_C=-3", Clicks: "ButtonItem4", Hidden: "item4_t item4_t_back", Keys: "countItem4_C=1"),
        new(C, "the lowest int as slot 4 value shows it, warns, keeps the marks and is written back unchanged", Stored: "countItem4_C=-2147483648",
            Shown: "item4_t item4_t_back", Keys: "countItem4_C=-2147483648", States: "4=1", Marks: "ButtonItem4=1 1", Lines: "D | D | D | W:-2147483648 | D | D | D | D | D"),
        new(C, "then a click hides slot 4 and stores 1 in place of the lowest int", Stored: "countItem4_C=-2147483648", Clicks: "ButtonItem4", Hidden: "item4_t item4_t_back", Keys: "countItem4_C=1"),
        new(C, "two clicks on every slot bring back the first look and store 0 again",
            Clicks: "ButtonItem1 ButtonItem1 ButtonItem2 ButtonItem2 ButtonItem3 ButtonItem3 ButtonItem4 ButtonItem4 ButtonItem5 ButtonItem5 ButtonItem6 ButtonItem6 ButtonItem7 ButtonItem7 ButtonItem8 ButtonItem8 ButtonItem9 ButtonItem9 ButtonItem10 ButtonItem10",
            Shown: EveryLayer, View: "back", Keys: EveryKeyZero),
        new(C, "an unlisted view value shows her front and is written back unchanged", Stored: "countItem9_C=4", View: "front", States: "9=0", Keys: "countItem9_C=4"),
    ];

    /// <summary>
    /// A row names only what it cares about, so a failure points to the one behaviour in its title.
    /// </summary>
    [Theory]
    [MemberData(nameof(Celestine))]
    public void The_screen_shows_stores_and_logs_as_its_table_says(ScreenCase c) => c.Run();

    [Fact]
    public void Press_feedback_darkens_and_grows_the_item_until_release()
    {
        var game = TestGame.AtCelestine();
        var screen = game.Behaviour<Lumo_UIMainScene_Celestine>();
        var item = game.Element("Item3");
        var button = game.Element("ButtonItem3");

        // The press is left held, so the feedback can be read before the release undoes it. It
        // lands on two elements: Item3 takes the tint and the scale, while ButtonItem3 changes its
        // picture.
        game.Press("ButtonItem3");
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 1f), item.BackgroundImageTint);
        Assert.Equal(new Vector2F(1.03f, 1.03f), item.Scale);
        Assert.Equal(screen.activeSprite, button.BackgroundImage);
        // One press starts exactly one sound.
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
        // The pointer goes up over a different button, yet Item5 must still return to its normal
        // scale.
        game.Release("ButtonItem6");

        Assert.Equal(Vector2F.One, game.Element("Item5").Scale);
        Assert.True(TestGame.IsShown(game.Element("item5_t")));
        // A first run stores 0 for slot 5 and a click would have made it 1, so 0 here shows that
        // no click was counted.
        Assert.Equal(0, game.Memory.Values["countItem5_C"]);
    }

    [Fact]
    public void The_view_swap_button_gives_no_press_feedback()
    {
        var game = TestGame.AtCelestine();
        var button = game.Element("ButtonItem9");
        var before = button.BackgroundImage;
        // Loading the screen already logs lines for the other slots' marks. They are cleared so
        // that the empty log below speaks for the press alone.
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
        // The sound is taken away after loading, so the warnings counted below come from the
        // presses and not from the scene.
        game.Behaviour<Lumo_UIMainScene_Celestine>().buttonPressSound = null;
        game.Log.Clear();

        game.Press("ButtonItem2");
        game.Release("ButtonItem2");
        // This second press is not released: it brings the count to two warnings and keeps the
        // item grown at 1.03 for the last assertion.
        game.Press("ButtonItem2");

        Assert.Equal(2, game.Lines.Count(l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("missing", StringComparison.Ordinal)));
        Assert.Equal(new Vector2F(1.03f, 1.03f), game.Element("Item2").Scale);
    }
}
