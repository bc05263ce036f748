/*
 * Plays a hosted game through a virtual SDL gamepad and checks focus, scene, saved preferences and
 * log lines. Each test gets a game of its own from Start, which opens the Celestine scene and
 * applies the key bindings, then plugs in one or two pads. Focus is read from the game's Keyboard
 * even for pad input, since the pad moves that same focus. Where a press changes the scene, frames
 * must run before the result is read. Play sends one fixed chain at two speeds and returns the end
 * state as text for comparison.
 */
using Lumo.Game;
using Lumo.Game.Wardrobe;
using Lumo.Window.Tests.Support;
using SDL;

namespace Lumo.Window.Tests;

/// <summary>The game played with SDL's own virtual gamepad, its events going through the window's real loop.</summary>
[Collection(InProcessCollection.Name)]
public sealed class GamepadPlayTests
{
    private const string Celestine = "Lumo_MainScene_Celestine";
    private const string PadName = "Lumo Test Pad";

    [Fact]
    public void The_pad_moves_the_focus_and_A_clicks_the_slot_as_the_mouse_does()
    {
        // The press with the mouse first, on a game of its own: the keys and the lines a click gives.
        Dictionary<string, int> clickedKeys;
        List<(string, string)> clickedLines;
        using (var clicked = Start())
        {
            // Counted after start-up, so the lines kept are those the click adds.
            var clickedBefore = clicked.Log.Entries.Count;
            clicked.PushMouse("ButtonItem7", down: true);
            clicked.PushMouse("ButtonItem7", down: false);
            clicked.Run(2);
            // Guards the comparison further down: without it, two runs in which nothing was
            // clicked would also compare equal.
            Assert.Equal(1, clicked.Preferences.GetInt("countItem7_C"));
            (clickedKeys, clickedLines) = (new(clicked.Preferences.Values), [.. clicked.Log.Entries.Skip(clickedBefore)]);
        }

        using var hosted = Start();
        using var pad = new VirtualPad(hosted, PadName);
        Assert.Contains(("info", $"gamepad connected: {PadName}"), hosted.Log.Entries);
        Assert.False(hosted.Game.Keyboard.FocusShown);

        // The first move puts the ring on the first button; then right to the other column, and down by the stick.
        pad.Tap(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT);
        Assert.Equal(("ButtonItem1", true), Focus(hosted));
        pad.Tap(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT);
        Assert.Equal(("ButtonItem6", true), Focus(hosted));
        // The stick deepens from 30000 to 32767, yet the focus goes down one slot only, from
        // ButtonItem6 to ButtonItem7: a stick already tilted does not move again. Returning to 0
        // adds no move either.
        pad.Move(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, 30000);
        pad.Move(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, 32767);
        pad.Move(SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, 0);
        Assert.Equal(("ButtonItem7", true), Focus(hosted));

        // Taken after the moves, so connecting the pad and moving the focus stay out of the
        // compared lines.
        var before = hosted.Log.Entries.Count;
        pad.Set(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, down: true);
        Assert.Equal(WardrobeScreen.PressedScale, hosted.Element("Item7").Scale.X);
        pad.Set(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, down: false);
        hosted.Run(1);

        Assert.Equal(1f, hosted.Element("Item7").Scale.X);
        // The whole store is compared, not just the clicked slot's key, so a key written by the
        // focus moves would fail here too.
        Assert.Equal(clickedKeys, hosted.Preferences.Values);
        Assert.Equal(clickedLines, hosted.Log.Entries.Skip(before));
    }

    [Fact]
    public void Guide_asks_for_fullscreen_as_F11_does_and_touches_nothing_of_the_game()
    {
        using var hosted = Start();
        using var pad = new VirtualPad(hosted, PadName);
        var before = new Dictionary<string, int>(hosted.Preferences.Values);
        // Counted once the pad is plugged in, because its connection logs a line of its own.
        var lines = hosted.Log.Entries.Count;

        // Once, on the press: its release does not switch back. (Leaving fullscreen is F11's test's.)
        pad.Tap(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_GUIDE);

        Assert.True(hosted.Host.IsFullScreen, "Guide did not ask for fullscreen");
        Assert.Equal(before, hosted.Preferences.Values);
        Assert.Equal(lines, hosted.Log.Entries.Count);
    }

    [Fact]
    public void The_pad_opens_the_strip_keeps_her_look_there_and_B_closes_it()
    {
        using var hosted = Start();
        using var pad = new VirtualPad(hosted, PadName);
        var screen = hosted.Game.Objects.SelectMany(o => o.Behaviours).OfType<WardrobeScreen>().Single();

        // From the first button up to the top row and right to the heart; A opens the strip on its first place.
        foreach (var move in new[] { SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP, SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT })
        {
            // The first Up only makes the ring appear on the first button; the second Up and the
            // Right do the travelling.
            pad.Tap(move);
        }

        Assert.Equal((ShellNames.Heart, true), Focus(hosted));
        pad.Tap(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH);
        Assert.True(screen.IsShowingFavourites);
        Assert.Equal((WardrobeScreen.FavouritePlaces[0], true), Focus(hosted));

        pad.Tap(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH);
        // The second A fills the first place. The expected look is rebuilt from the preferences,
        // slot number to saved state, so the favourite must match what is worn in every slot of
        // the table.
        Assert.Equal(screen.Table.Slots.ToDictionary(slot => slot.Number, slot => hosted.Preferences.GetInt(screen.Table.StateKey(slot.Number))), screen.Favourite(0));

        pad.Tap(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST);
        Assert.False(screen.IsShowingFavourites);
        Assert.Equal((ShellNames.Heart, true), Focus(hosted));
    }

    [Fact]
    public void The_shoulders_go_round_the_ring_and_back()
    {
        using var hosted = Start();
        using var pad = new VirtualPad(hosted, PadName);
        List<string> ahead = [], back = [];
        for (var step = 0; step < 11; step++)
        {
            pad.Tap(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER);
            // The scene change needs frames to finish before CurrentScene is read.
            hosted.Run(2);
            ahead.Add(hosted.Game.CurrentScene!);
        }

        for (var step = 0; step < 11; step++)
        {
            // Recorded before the step, while the way ahead records after it; that offset makes
            // the lists exact mirrors. With three scenes C, A, B, ahead is A, B, C and back is C,
            // B, A.
            back.Add(hosted.Game.CurrentScene!);
            pad.Tap(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER);
            hosted.Run(2);
        }

        // Eleven different scenes with the start as the last show that the ring closes after
        // exactly eleven steps, skipping and repeating none.
        Assert.Equal(11, ahead.Distinct().Count());
        Assert.Equal(Celestine, ahead[^1]);
        Assert.Equal(ahead, back.AsEnumerable().Reverse());
        Assert.Equal(Celestine, hosted.Game.CurrentScene);
    }

    [Fact]
    public void A_pad_pulled_out_mid_press_leaves_nothing_held_and_another_pad_plays_on()
    {
        using var hosted = Start();
        using var first = new VirtualPad(hosted, PadName);
        using var second = new VirtualPad(hosted, "Second Pad");
        first.Tap(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN);
        Assert.Equal(("ButtonItem1", true), Focus(hosted));

        // The second pad presses the button the first one focused: both share one focus.
        second.Set(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, down: true);
        Assert.Equal(WardrobeScreen.PressedScale, hosted.Element("Item1").Scale.X);
        second.Unplug();
        hosted.Run(2);

        Assert.Equal(1f, hosted.Element("Item1").Scale.X);
        // Unplugging lets the button go without a click, so the look must not have been counted.
        Assert.Equal(0, hosted.Preferences.GetInt("countItem1_C"));
        Assert.Contains(("info", "gamepad removed: Second Pad"), hosted.Log.Entries);

        // The pad still plugged in works on as before.
        first.Tap(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH);
        Assert.Equal(1, hosted.Preferences.GetInt("countItem1_C"));
    }

    /// <summary>
    /// The same chain of the pad's events, all on SDL's queue at once or each with frames of its own,
    /// ends on the same screen with the same keys and lines: events after one that opens a screen wait
    /// for it, in order.
    /// </summary>
    [Fact]
    public void A_chain_of_pad_presses_ends_the_same_at_any_speed()
    {
        var quick = Play(slowly: false);
        var slow = Play(slowly: true);

        // Checked apart from the equality, which two runs stuck on the same wrong scene would also
        // pass.
        Assert.Equal("Lumo_MainScene_Karoline", slow.Scene);
        Assert.Equal(slow, quick);
    }

    /// <summary>
    /// Keys and lines are joined into strings so that tuple equality compares their content;
    /// collections would be compared by reference.
    /// </summary>
    private static (string? Scene, string Keys, string Lines) Play(bool slowly)
    {
        using var hosted = Start();
        using var pad = new VirtualPad(hosted, PadName);
        var before = hosted.Log.Entries.Count;
        (SDL_GamepadButton? Button, SDL_GamepadAxis Axis, short Value)[] chain =
        [
            (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER, default, 0),
            (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN, default, 0),
            (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, default, 0),
            (null, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, 32767),
            (null, SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, 0),
            (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, default, 0),
            (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER, default, 0),
            (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST, default, 0),
            (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK, default, 0),
            (SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, default, 0),
        ];
        // A null button marks a stick event; for button entries the axis and value are unused
        // fillers.
        foreach (var (button, axis, value) in chain)
        {
            if (button is { } pressed)
            {
                // Press and release go in together at both speeds; the slow run puts its frames
                // after the pair, not between.
                pad.Push(pressed, down: true);
                pad.Push(pressed, down: false);
            }
            else
            {
                pad.Push(axis, value);
            }

            if (slowly)
            {
                hosted.Run(3);
            }
        }

        // In the quick run the whole chain is still queued here, so these frames must be enough to
        // play it, scene changes included.
        hosted.Run(10);
        // Sorted ordinally, so the text depends on neither the dictionary's order nor the culture.
        var keys = string.Join(", ", hosted.Preferences.Values.OrderBy(k => k.Key, StringComparer.Ordinal));
        return (hosted.Game.CurrentScene, keys, string.Join('\n', hosted.Log.Entries.Skip(before)));
    }

    /// <summary>
    /// The caller owns the game returned and must dispose it. The bindings go on before the first
    /// frames run.
    /// </summary>
    private static HostedGame Start()
    {
        var hosted = new HostedGame(Celestine);
        GameKeys.Apply(hosted.Game.Keyboard);
        GameKeys.Apply(hosted.Game.Gamepad);
        hosted.Run(3);
        return hosted;
    }

    private static (string? Name, bool Shown) Focus(HostedGame hosted) =>
        (hosted.Game.Keyboard.FocusedOnScreen()?.Name, hosted.Game.Keyboard.FocusShown);
}
