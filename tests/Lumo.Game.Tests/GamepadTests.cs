/*
 * Feeds button presses into the game's gamepad map and checks the result as one sentence
 * describing the whole screen. Look builds that sentence from the focus, the reset question, the
 * strip, the camera, the panel, the view and the first item, so a side effect in any of these
 * fails a row even if the intended change is right. Frame runs the steps a press needs before the
 * screen is read. The pad number passed with each press keeps the state of two pads apart.
 */
using Lumo.Game.Wardrobe;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>Playing with a gamepad alone, through the real screens and the game's gamepad map.</summary>
public sealed class GamepadTests
{
    /// <summary>
    /// Buttons pressed in turn on Celestine's first run, each a press and a release (+ alone a press, - alone
    /// a release), a frame after each (and the first frame of a screen it opened), and what the screen then
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("", "Celestine, no focus, panel flex, back view, item 1 worn")]
    [InlineData("DpadDown", "Celestine, ButtonItem1 ringed, panel flex, back view, item 1 worn")]
    [InlineData("DpadDown South", "Celestine, ButtonItem1 ringed, panel flex, back view, item 1 off")]
    [InlineData("DpadDown +South +South -South -South", "Celestine, ButtonItem1 ringed, panel flex, back view, item 1 off")] // no repeat
    [InlineData("DpadDown DpadUp DpadRight DpadLeft", "Celestine, Logo ringed, panel flex, back view, item 1 worn")]
    [InlineData("East", "Celestine, no focus, panel flex, back view, item 1 worn")] // B with nothing to close
    [InlineData("Start", "Celestine, ResetNo ringed, question, panel flex, back view, item 1 worn")]
    [InlineData("DpadDown Start East", "Celestine, ButtonItem1 ringed, panel flex, back view, item 1 worn")]
    [InlineData("Start DpadDown DpadRight RightShoulder", "Celestine, ResetNo ringed, question, panel flex, back view, item 1 worn")]
    [InlineData("DpadDown South Start DpadLeft South", "Celestine, ButtonItem1 ringed, panel flex, back view, item 1 worn")] // yes: reset
    [InlineData("Back", "Celestine, no focus, panel none, back view, item 1 worn")]
    [InlineData("Back Back", "Celestine, no focus, panel flex, back view, item 1 worn")]
    [InlineData("West", "Celestine, no focus, panel flex, front view, item 1 worn")]
    [InlineData("North", "Celestine, no focus, picture taken, panel flex, back view, item 1 worn")]
    [InlineData("DpadUp DpadUp DpadRight South", "Celestine, Favourite1 ringed, strip, panel flex, back view, item 1 worn")]
    [InlineData("DpadUp DpadUp DpadRight South East", "Celestine, Heart ringed, panel flex, back view, item 1 worn")]
    [InlineData("RightShoulder", "Natalina, no focus, panel flex, front view, item 1 worn")]
    [InlineData("RightShoulder LeftShoulder", "Celestine, no focus, panel flex, back view, item 1 worn")]
    public void Each_button_does_its_part(string presses, string expected)
    {
        var game = TestGame.AtCelestine();
        // Empty entries are removed so that the row without presses runs no pass at all; otherwise
        // its one empty string would reach Enum.Parse and throw.
        foreach (var press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var button = Enum.Parse<PadButton>(press.TrimStart('+', '-'));
            // "South" passes both checks and is pressed and released; "+South" passes only this
            // one and "-South" only the next. So "+South +South -South -South" is two downs and
            // two ups. The item ends up off, which means one click: a second would have put it
            // back on.
            if (press[0] != '-')
            {
                game.Game.Gamepad.ButtonDown(1, button);
                Frame(game);
            }

            if (press[0] != '+')
            {
                game.Game.Gamepad.ButtonUp(1, button);
                Frame(game);
            }
        }

        Assert.Equal(expected, Look(game));
    }

    [Fact]
    public void Two_pads_hold_their_presses_apart_and_the_one_taken_away_clicks_nothing()
    {
        var game = TestGame.AtCelestine();
        var pads = game.Game.Gamepad;
        // Pad 1 moves the focus to the first item with a direction it never lets go, then holds
        // South on it.
        pads.ButtonDown(1, PadButton.DpadDown);
        pads.ButtonDown(1, PadButton.South);
        pads.ButtonDown(2, PadButton.West);
        // Pad 2 goes while West is down. The release that follows must not click: West alone turns
        // to the front view, and the sentence at the end still says back.
        pads.Removed(2);
        pads.ButtonUp(2, PadButton.West);
        game.Step();
        // Taking pad 2 away leaves pad 1's press held, so the item still shows its pressed size.
        Assert.Equal(WardrobeScreen.PressedScale, game.Element("Item1").Scale.X);

        pads.ButtonUp(1, PadButton.South);
        game.Step();

        Assert.Equal("Celestine, ButtonItem1 ringed, panel flex, back view, item 1 off", Look(game));
    }

    [Fact]
    public void Any_use_of_a_pad_shows_the_focus_the_mouse_hid()
    {
        var game = TestGame.AtCelestine();
        game.Key(GameKey.Tab);
        game.Key(GameKey.Tab);
        // Hides the ring but leaves the focus on the second button, reached by the two Tabs.
        game.Game.Keyboard.PointerUsed();
        Assert.Equal("Celestine, no focus, panel flex, back view, item 1 worn", Look(game));

        // East has nothing to close here, so showing the ring again is its sole effect. The look
        // is read without a step in between, so the ring must be back on the press itself.
        game.Game.Gamepad.ButtonDown(1, PadButton.East);
        Assert.Equal("Celestine, ButtonItem2 ringed, panel flex, back view, item 1 worn", Look(game));
    }

    private static void Frame(TestGame game)
    {
        game.Step();
        // A press that opened another screen leaves first frames pending; without the second step
        // the sentence would describe a screen that has not had its first frame.
        if (game.Game.HasPendingFirstFrames)
        {
            game.Step();
        }
    }

    private static string Look(TestGame game)
    {
        var keyboard = game.Game.Keyboard;
        // Single throws unless exactly one wardrobe screen is there, so a leftover screen after a
        // change of character would fail the test.
        var screen = game.Game.Objects.SelectMany(o => o.Behaviours).OfType<WardrobeScreen>().Single();
        // Both conditions count: a focus that exists but was hidden by the pointer reads as "no
        // focus".
        var focus = keyboard.FocusedOnScreen() is { } focused && keyboard.FocusShown ? $"{focused.Name} ringed" : "no focus";
        var question = screen.IsAskingToReset ? ", question" : string.Empty;
        var strip = screen.IsShowingFavourites ? ", strip" : string.Empty;
        var picture = game.Game.CameraFeedback.PicturesTaken > 0 ? ", picture taken" : string.Empty;
        var view = game.Element(WardrobeScreen.MainCharacter).Display == DisplayStyle.Flex ? "front" : "back";
        // A character without an element of this name also reads as "worn", so the word says
        // something only where item1_t exists.
        var item1 = game.Find("item1_t") is { } item && TestGame.IsHidden(item) ? "off" : "worn";
        // The display value is lowercased, so the expected sentences say "panel flex" or "panel
        // none".
        return $"{screen.Table.Character}, {focus}{question}{strip}{picture}, panel {game.Element("ButtonsFolder").Display.ToString().ToLowerInvariant()}, {view} view, item 1 {item1}";
    }
}
