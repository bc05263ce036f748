/*
 * Covers the controls around the wardrobe on Celestine's screen: the Clother button that folds the
 * panel away, the Logo link and the styling of the first slot button. Panel tests read
 * clotherCount from the in-memory store, where 0 means shown and 1 hidden. Link tests pass a
 * RecordingOpener, so an address is noted instead of opened.
 */
using Lumo.Game.Behaviours;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

public sealed class SettingsAndLinkTests
{
    [Fact]
    public void Clother_hides_and_shows_the_panel_and_remembers_it()
    {
        var game = TestGame.AtCelestine();
        Assert.Equal(DisplayStyle.Flex, game.Element("ButtonsFolder").Display);
        // Reading a missing key here would throw, so this also requires the first frame to write
        // the 0.
        Assert.Equal(0, game.Memory.Values["clotherCount"]);

        game.Click("Clother");
        Assert.Equal(DisplayStyle.None, game.Element("ButtonsFolder").Display);
        Assert.Equal(1, game.Memory.Values["clotherCount"]);

        game.Click("Clother");
        Assert.Equal(DisplayStyle.Flex, game.Element("ButtonsFolder").Display);
        Assert.Equal(0, game.Memory.Values["clotherCount"]);
    }

    /// <summary>
    /// An unlisted 4 shows the panel and stays stored until a click. That click hides the shown
    /// panel and stores 1, not 5; from a stored 1 it goes back to 0.
    /// </summary>
    [Theory]
    [InlineData(1, DisplayStyle.None, 0)]
    [InlineData(4, DisplayStyle.Flex, 1)]
    public void A_stored_panel_state_is_restored(int stored, DisplayStyle display, int afterClick)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("clotherCount", stored);
        var game = TestGame.AtCelestine(prefs);

        Assert.Equal(display, game.Element("ButtonsFolder").Display);
        Assert.Equal(stored, prefs.Values["clotherCount"]);
        game.Click("Clother");
        Assert.Equal(afterClick, prefs.Values["clotherCount"]);
    }

    [Fact]
    public void A_hidden_panel_takes_no_presses()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("clotherCount", 1);
        var game = TestGame.AtCelestine(prefs);

        game.Click("ButtonItem4");

        // Slot 4 starts shown, so a press that got through would have hidden this layer.
        Assert.True(TestGame.IsShown(game.Element("item4_t")));
    }

    [Fact]
    public void The_logo_opens_the_support_page_once_per_click()
    {
        var opener = new RecordingOpener();
        var game = new TestGame(scene: "Lumo_MainScene_Celestine", urlOpener: opener);

        game.Click("Logo");
        game.Click("Logo");

        Assert.Equal(2, opener.Opened.Count);
        Assert.All(opener.Opened, url => Assert.StartsWith("https://", url, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("support/page")]
    [InlineData("https://example.com/a b")]
    [InlineData("")]
    public void An_address_that_is_not_web_is_refused_with_a_warning(string address)
    {
        var opener = new RecordingOpener();
        var game = new TestGame(scene: "Lumo_MainScene_Celestine", urlOpener: opener);
        // Set after the first frame and before the click, so the address has to be read and
        // checked when the logo is pressed.
        game.Behaviour<Lumo_Link>().supportPageAddress = address;

        game.Click("Logo");

        Assert.Empty(opener.Opened);
        Assert.Contains(game.Lines, l => l.StartsWith("warning: refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void The_icon_sheet_marks_the_first_slot_button_once()
    {
        var game = TestGame.AtCelestine();
        var button = game.Element("ButtonItem1");

        // Counts instead of using Contains, because a class added a second time would still pass a
        // Contains check.
        Assert.Equal(1, button.ClassList.Count(c => c == "ButtonItem1"));
        Assert.Contains("slot", button.ClassList);

        // The sheet's rule reaches it: the warm rim over its picture, which is left as bright as the others.
        Assert.Equal("art/ui/button_rim.svg", button.BorderImage?.Path);
        Assert.Equal(Color.White, button.BackgroundImageTint);
        // The second button shows that the rim comes from the rule for the first button and not
        // from the shared slot style.
        Assert.Null(game.Element("ButtonItem2").BorderImage);
    }
}
