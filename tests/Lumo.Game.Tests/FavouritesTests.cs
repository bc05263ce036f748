/*
 * Plays the favourites strip through clicks, timed presses and keys, and reads the outcome from
 * the screen, the focus and the stored preferences. The heart opens the strip; pressing an empty
 * place keeps the present look there, and pressing a filled one puts that look on and closes the
 * strip. ScreenLook text captured at each stage is compared after putting on, undo and redo.
 * Places are named from 1 on the screen but indexed from 0 in the calls, so "Favourite2" is place
 * 1.
 */
using Lumo.Game.Wardrobe;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>The heart's strip of favourites on the real screens: keeping a look, putting it on again, emptying a place.</summary>
public sealed class FavouritesTests
{
    /// <summary>
    /// One millisecond in the unit of the press times, which makes those times nanoseconds.
    /// </summary>
    private const ulong Millisecond = 1_000_000;

    [Theory]
    [InlineData("toggles", "Lumo_MainScene_Celestine", "ButtonItem1 ButtonItem3", "ButtonItem4 ButtonItem1")]
    [InlineData("a cycle", "Lumo_MainScene_Natalina", "ButtonItem7 ButtonItem7", "ButtonItem7 ButtonItem2")]
    [InlineData("the paired slots", "Lumo_MainScene_Karoline", "ButtonItem2 ButtonItem6", "ButtonItem6 ButtonItem2 ButtonItem2")]
    // Her slot 7 kept at its third look: its fourth marks nothing (the screen warns of it) and keeps the marks before.
    [InlineData("Phryne's three pairs", "Lumo_MainScene_Phryne", "ButtonItem7 ButtonItem7", "ButtonItem7 ButtonItem5")]
    [InlineData("Rosa's paired outfits", "Lumo_MainScene_Rosa", "ButtonItem2", "ButtonItem6 ButtonItem2 ButtonItem6")]
    [InlineData("the view swap", "Lumo_MainScene_Celestine", "ButtonItem9 ButtonItem2", "ButtonItem9")]
    public void A_kept_look_is_put_on_again_as_one_silent_step_that_writes_only_the_changed_keys_and_undo_takes_back(
        string kind, string scene, string dress, string change)
    {
        // The label only tells the rows apart in the test results; the discard counts as a use of
        // the parameter.
        _ = kind;
        var game = new TestGame(scene: scene);
        var screen = game.Behaviour<WardrobeScreen>();
        Clicks(game, dress);
        var kept = ScreenLook.Of(game, screen);
        var keptKeys = new Dictionary<string, int>(game.Memory.Values);

        game.Click(ShellNames.Heart);
        // The place is still empty, so this click keeps the look, and the strip stays open
        // afterwards.
        game.Click("Favourite2");
        Assert.True(screen.IsShowingFavourites);
        var picture = Picture(screen, 1);
        // The small picture's copies must match the layers they were made from in image, tint and
        // display.
        Assert.Equal(Picture(screen.FavouritePicture(1).Select(p => p.Layer)), picture);
        // The strip has to be closed first: while it is open, a click on an item button would only
        // close it.
        game.Key(GameKey.Escape);
        Assert.False(screen.IsShowingFavourites);

        Clicks(game, change);
        var changed = ScreenLook.Of(game, screen);
        Assert.NotEqual(kept, changed);
        // The screen has changed but the small picture has not, so its copies do not follow the
        // live layers.
        Assert.Equal(picture, Picture(screen, 1));
        var changedKeys = new Dictionary<string, int>(game.Memory.Values);
        game.TakeLines();
        // Emptied so that Writes holds only what putting the look on stores, not the dressing
        // clicks before it.
        game.Memory.Writes.Clear();

        game.Click(ShellNames.Heart);
        game.Click("Favourite2");

        Assert.False(screen.IsShowingFavourites);
        Assert.Equal(kept, ScreenLook.Of(game, screen));
        // Only keys whose kept value differs from the present one are expected: a key kept at 1
        // and now 0 is written, a key at 1 both times is not. The lookup throws if a kept key has
        // gone missing from the changed set.
        Assert.Equal(keptKeys.Where(k => changedKeys[k.Key] != k.Value).Select(k => k.Key).Order(), game.Memory.Writes.Keys.Order());
        game.Key(GameKey.Undo);
        Assert.Equal(changed, ScreenLook.Of(game, screen));
        game.Key(GameKey.Redo);
        Assert.Equal(kept, ScreenLook.Of(game, screen));
        Assert.Empty(game.TakeLines());
    }

    [Fact]
    public void A_press_outside_closes_the_strip_and_does_nothing_else_and_a_long_press_or_Delete_empties_a_place_after_asking()
    {
        var game = new TestGame(scene: "Lumo_MainScene_Karoline");
        var screen = game.Behaviour<WardrobeScreen>();
        game.TakeLines();
        game.Click(ShellNames.Heart);
        // Fills the first place and leaves the strip open for the press outside that follows.
        game.Click("Favourite1");
        var look = ScreenLook.Of(game, screen);

        // Outside the strip, even over an item button: closed, and her look as it was.
        game.Click("ButtonItem3");
        Assert.False(screen.IsShowingFavourites);
        Assert.Equal(look, ScreenLook.Of(game, screen));

        // Held 599 ms it puts the look on; held 600 ms it asks, and no says keep.
        game.Click(ShellNames.Heart);
        game.Press("Favourite1", at: 5_000 * Millisecond);
        // 5,599 less 5,000 is 599 ms, one short of a long press, so the release counts as a plain
        // click and the strip closes.
        game.Release("Favourite1", at: 5_599 * Millisecond);
        game.Step();
        Assert.False(screen.IsShowingFavourites);
        game.Click(ShellNames.Heart);
        game.Press("Favourite1", at: 7_000 * Millisecond);
        // 7,600 less 7,000 is exactly 600 ms, so the limit itself already counts as long.
        game.Release("Favourite1", at: 7_600 * Millisecond);
        game.Step();
        Assert.True(screen.IsAskingToReset);
        Assert.Equal(DisplayStyle.Flex, game.Element(WardrobeScreen.ResetQuestion).Display);
        game.Click(WardrobeScreen.ResetNo);
        Assert.NotNull(screen.Favourite(0));
        // Saying no returns to the open strip, which is why Delete can be pressed next without the
        // heart.
        Assert.True(screen.IsShowingFavourites);

        // After the answer the focus is on the place; Delete asks too, its focus on no, and Tab and Enter say yes.
        Assert.Equal("Favourite1", game.Game.Keyboard.Focused?.Name);
        game.Key(GameKey.Delete);
        Assert.True(screen.IsAskingToReset);
        Assert.Equal(WardrobeScreen.ResetNo, game.Game.Keyboard.Focused?.Name);
        game.Key(GameKey.Tab);
        game.Key(GameKey.Enter);

        Assert.Null(screen.Favourite(0));
        Assert.Equal(DisplayStyle.None, game.Element("FavouriteLook1").Display);
        Assert.True(screen.IsShowingFavourites);
        // The place keeps the focus although it is now empty, so play by keys goes on from the
        // same spot.
        Assert.Equal("Favourite1", game.Game.Keyboard.Focused?.Name);
        // Emptying a place drops the stored look only; what she wears stays.
        Assert.Equal(look, ScreenLook.Of(game, screen));
        Assert.Empty(game.TakeLines());
    }

    [Fact]
    public void The_strip_by_keys_alone_and_each_Iona_costume_keeps_its_own()
    {
        var game = new TestGame(scene: "Lumo_MainScene_Iona");
        var screen = game.Behaviour<WardrobeScreen>();
        game.Key(GameKey.F);
        Assert.True(screen.IsShowingFavourites);
        Assert.Equal("Favourite1", game.Game.Keyboard.Focused?.Name);
        // Digit3 works the third place directly and leaves the focus on the first. Tab then moves
        // to the second and Enter keeps the look there, which is why places 2 and 1 by index are
        // both filled.
        game.Key(GameKey.Digit3);
        game.Key(GameKey.Tab);
        game.Key(GameKey.Enter);
        Assert.NotNull(screen.Favourite(2));
        Assert.NotNull(screen.Favourite(1));

        // While it is open the item keys and undo do nothing; Esc closes it.
        game.Key(GameKey.Digit7);
        game.Key(GameKey.Undo);
        Assert.All(IonaTable.Table.Slots, s => Assert.Equal(0, game.Memory.GetInt(IonaTable.Table.StateKey(s.Number))));
        game.Key(GameKey.Escape);
        Assert.False(screen.IsShowingFavourites);
        // The same key now changes slot 7, which shows that the open strip held it back above and
        // not a key without effect.
        game.Key(GameKey.Digit7);
        Assert.Equal(1, game.Memory.GetInt(IonaTable.Table.StateKey(7)));

        game.Click(IonaTable.Table.Costume!.ButtonName);
        // The costume button brings in another screen, so the behaviour has to be fetched again;
        // the old reference still belongs to the first costume.
        var xmas = game.Behaviour<WardrobeScreen>();
        Assert.Equal(IonaXmasTable.Table, xmas.Table);
        Assert.All(Enumerable.Range(0, 6), p => Assert.Null(xmas.Favourite(p)));
        // Iona's third place is still in the game's outfits under her own character, although the
        // costume now on screen has six empty places.
        Assert.NotNull(game.Game.Outfits.Look(IonaTable.Table.Character, 2));
    }

    private static void Clicks(TestGame game, string buttons)
    {
        // Clicks go in the order written, as a later one may act on the state an earlier one left.
        foreach (var button in buttons.Split(' '))
        {
            game.Click(button);
        }
    }

    // What a place's small picture shows: each copy's tint and view.
    private static string Picture(WardrobeScreen screen, int place) => Picture(screen.FavouritePicture(place).Select(p => p.Copy));

    /// <summary>
    /// Copies and layers go through the same text form, so the two can be compared directly; an
    /// element without an image gives an empty path.
    /// </summary>
    private static string Picture(IEnumerable<Element> elements) =>
        string.Join(' ', elements.Select(e => $"{e.BackgroundImage?.Path}={e.BackgroundImageTint}/{e.Display}"));
}
