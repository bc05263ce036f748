/*
 * Drives the surprise outfit through headless games, each built by TestGame for one scene, and
 * through OutfitDice directly. The first test ties each kind of slot to the looks its table lists,
 * which are the looks the roll tests then hold the dice to. The roll tests put a seeded OutfitDice
 * on the screen before the first roll, then compare the preference values in game.Memory and the
 * ScreenLook text before and after. Lines are drained with TakeLines before the rolls, so the
 * closing check that none are left covers the rolls alone.
 */
using Lumo.Game.Wardrobe;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>The surprise outfit on the real screens: only looks the tables list, never the outfit on screen, one step of undo.</summary>
public sealed class DiceTests
{
    /// <summary>
    /// Fixed so that a run repeats exactly: a failure comes back with the same outfits, and the
    /// check that each look turns up within the rolls cannot pass one day and fail the next.
    /// </summary>
    private const int Seed = 2112;
    private const int Rolls = 120;

    /// <summary>
    /// Built from the list of screens, so a table added to WardrobeScreens.All is rolled without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Screens() => [.. WardrobeScreens.All.Select(s => s.Table.SceneName)];

    // The states clicks go round from a first run, and of those the looks the dice may give.
    [Theory]
    [InlineData("Lumo_MainScene_Celestine", 1, nameof(ToggleSlot), "0 1", "0 1")]
    [InlineData("Lumo_MainScene_Phryne", 5, nameof(CycleSlot), "0 1 2", "0 1 2")]
    [InlineData("Lumo_MainScene_Karoline", 2, nameof(PairedSlot), "0 1", "0 1")]
    [InlineData("Lumo_MainScene_Rosa", 6, nameof(PairedSlot), "0 1", "0 1")]
    [InlineData("Lumo_MainScene_Phryne", 7, nameof(CustomSlot), "0 1 2 3", "0 1 2 3")]
    [InlineData("Lumo_MainScene_Karoline", 9, nameof(ViewSwapSlot), "0 1", "0 1")]
    public void Each_kind_of_slot_lists_as_its_looks_the_states_its_clicks_go_round(string scene, int number, string kind, string clicked, string looks)
    {
        var slot = WardrobeScreens.ForScene(scene)!.Table.SlotOf(number)!;
        Assert.Equal(kind, slot.Kind.GetType().Name);
        Assert.Equal(looks, string.Join(' ', slot.Looks));

        var game = new TestGame(scene: scene);
        var key = game.Behaviour<WardrobeScreen>().Table.StateKey(number);
        // Sorted, so the joined text compares by state and not by the order in which the clicks
        // reached them.
        var reached = new SortedSet<int>();
        // Eight reads outlast the longest cycle listed, four states. The state is read before the
        // click, so the first-run state counts too.
        for (var click = 0; click < 8; click++)
        {
            reached.Add(game.Memory.Values[key]);
            game.Click(slot.ButtonName);
        }

        Assert.Equal(clicked, string.Join(' ', reached));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_dice_gives_listed_looks_only_a_new_outfit_each_roll_the_view_kept_and_every_look_in_time(string scene)
    {
        var game = new TestGame(scene: scene);
        var screen = game.Behaviour<WardrobeScreen>();
        screen.Dice = new OutfitDice(Seed);
        var table = screen.Table;
        // Swapping the view first moves it off its first-run state, so a roll that merely put the
        // view back to its start would be caught.
        game.Click("ButtonItem9");
        // The view swap is left out because a roll must not touch it; View() watches it instead.
        var rolled = table.Slots.Where(s => s.Kind is not ViewSwapSlot).ToList();
        // Values come in the order of rolled, so index i in an outfit belongs to rolled[i] in the
        // loop below.
        int[] Outfit() => [.. rolled.Select(s => game.Memory.Values[table.StateKey(s.Number)])];
        string View() => $"{screen.State(9)}/{game.Memory.Values[table.StateKey(9)]}/{game.Element(WardrobeScreen.MainCharacter).Display}";
        var view = View();
        var seen = rolled.ToDictionary(s => s.Number, _ => new HashSet<int>());
        game.TakeLines();

        var before = Outfit();
        for (var roll = 0; roll < Rolls; roll++)
        {
            game.Click(ShellNames.Dice);
            var after = Outfit();
            // Compares element by element: one slot with another state is enough to make a new
            // outfit.
            Assert.NotEqual(before, after);
            for (var i = 0; i < rolled.Count; i++)
            {
                Assert.Contains(after[i], rolled[i].Looks);
                seen[rolled[i].Number].Add(after[i]);
            }

            Assert.Equal(view, View());
            before = after;
        }

        // Equal in both directions: a listed look that never came fails, and so does one that came
        // unlisted. Both sides are sorted because a set has no order.
        Assert.All(rolled, s => Assert.Equal(s.Looks.Order(), seen[s.Number].Order()));
        Assert.Empty(game.TakeLines());
    }

    [Theory]
    [InlineData("Lumo_MainScene_Celestine")]
    [InlineData("Lumo_MainScene_Karoline")]
    [InlineData("Lumo_MainScene_Rosa")]
    [InlineData("Lumo_MainScene_Phryne")]
    [InlineData("Lumo_MainScene_Iona_xmas")]
    public void A_roll_shows_what_its_keys_show_after_a_restart_and_undo_takes_it_back_silently(string scene)
    {
        var game = new TestGame(scene: scene);
        var screen = game.Behaviour<WardrobeScreen>();
        screen.Dice = new OutfitDice(Seed);
        // Puts an earlier step on the undo history, so the undo below must take back the roll and
        // stop at this click.
        game.Click("ButtonItem1");
        var start = ScreenLook.Of(game, screen);
        // A copy, because game.Memory.Values goes on changing with the roll.
        var keys = new Dictionary<string, int>(game.Memory.Values);
        game.TakeLines();

        game.Key(GameKey.D);
        var rolled = ScreenLook.Of(game, screen);
        Assert.NotEqual(start, rolled);
        // The restarted game gets preferences of its own, so nothing it writes reaches the game
        // still running.
        var stored = new MemoryPreferences();
        foreach (var (key, value) in game.Memory.Values)
        {
            stored.Values[key] = value;
        }

        var again = new TestGame(stored, scene);
        // Both looks are filtered by the rolled state in game's memory, so the same marks drop out
        // of each. This has to come before the undo, which changes that memory.
        Assert.Equal(Settled(game, rolled), Settled(game, ScreenLook.Of(again, again.Behaviour<WardrobeScreen>())));

        game.Key(GameKey.Undo);
        Assert.Equal(start, ScreenLook.Of(game, screen));
        Assert.Equal(keys, game.Memory.Values);
        game.Key(GameKey.Redo);
        Assert.Equal(rolled, ScreenLook.Of(game, screen));
        Assert.Empty(game.TakeLines());
    }

    // A look without the wing marks of a slot whose state its marks do not list (Phryne's fourth look of
    // slot 7): those keep what they showed before, on a click as on a roll.
    private static string[] Settled(TestGame game, string look)
    {
        var table = game.Behaviour<WardrobeScreen>().Table;
        // A null row means the table has no marks for the slot's present state; only then are the
        // slot's four marks left out of the comparison.
        var unsettled = table.Slots
            .Where(s => s.HasWingMarks && WingMarks.Row(table.WingMarks, game.Memory.Values[table.StateKey(s.Number)], hasSecondPair: s.HighestState >= 2) is null)
            .SelectMany(s => new[] { $"{s.Number}{WingMarks.Flier1Up}=", $"{s.Number}{WingMarks.Flier1Down}=", $"{s.Number}{WingMarks.Flier2Up}=", $"{s.Number}{WingMarks.Flier2Down}=" })
            .ToList();
        // The prefixes end in "=", so only the mark of exactly that name is dropped and not one
        // whose name merely begins the same.
        return [.. look.Split(' ').Where(part => !unsettled.Any(part.StartsWith))];
    }

    [Fact]
    public void A_fixed_seed_rolls_the_same_outfits_and_the_only_outfit_there_is_cannot_change()
    {
        IReadOnlyList<int>[] looks = [[0, 1], [0, 1, 2], [0, 1, 2, 3]];
        // Roll fills the caller's array, one state for each list of looks, and returns whether it
        // found an outfit other than the one on screen.
        int[] Draw(OutfitDice dice, int[] onScreen)
        {
            var drawn = new int[looks.Length];
            Assert.True(dice.Roll(looks, onScreen, drawn));
            return drawn;
        }

        // Each pass moves both dice on by one roll, so twenty outfits in sequence are compared,
        // not the first one twenty times.
        var (first, second) = (new OutfitDice(7), new OutfitDice(7));
        for (var roll = 0; roll < 20; roll++)
        {
            Assert.Equal(Draw(first, [1, 2, 3]), Draw(second, [1, 2, 3]));
        }

        // A state no table lists matches no look: every outfit may come.
        Assert.True(new OutfitDice(7).Roll([[5]], [4], new int[1]));
        // The sole outfit is [5] and it is already on screen, so Roll returns false; with 4 on
        // screen the same list gave true.
        Assert.False(new OutfitDice(7).Roll([[5]], [5], new int[1]));
    }
}
