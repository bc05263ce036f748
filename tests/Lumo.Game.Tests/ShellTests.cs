/*
 * Checks the parts of the game around the wardrobe: the music and its stored setting, the keeper
 * of the window's aspect ratio, the panel and link buttons, and the prototype screen. Each test
 * builds its own TestGame, whose constructor loads a scene and runs its first frame, so a stored
 * setting has to be in the preferences before the game is made. Click then sends a press and a
 * release through the dispatcher and steps the frame, with the first frame of a scene it opened,
 * so results can be read straight after it. The evidence is the log, the preferences, the recorded
 * requests and the elements' styles.
 */
using Lumo.Game.Behaviours;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

public sealed class MusicTests
{
    /// <summary>
    /// With nothing stored the setting counts as 0, which means muted. The source plays all the
    /// same, so a click only has to lift the mute. The log is compared whole here, so one more line
    /// at start-up fails the test.
    /// </summary>
    [Fact]
    public void A_first_run_starts_muted_and_a_click_plays()
    {
        var game = new TestGame();
        var music = game.Game.Find("BGMusic")!.AudioSource!;

        Assert.Equal(["info: 0", "info: firststartwithmusic"], game.Lines);
        Assert.True(music.Mute);
        Assert.True(music.IsPlaying);
        Assert.True(TestGame.IsHidden(game.Element("Music")));
        Assert.True(TestGame.IsShown(game.Element("Music_Back")));
        Assert.Equal(0, game.Memory.Values["musicCount"]);

        game.Click("Music");

        Assert.False(music.Mute);
        Assert.True(TestGame.IsShown(game.Element("Music")));
        Assert.True(TestGame.IsHidden(game.Element("Music_Back")));
        Assert.Equal("info: music dont zero", game.Lines[^1]);
        Assert.Equal(1, game.Memory.Values["musicCount"]);
    }

    /// <summary>
    /// Only 0 means muted: 5 and -1 play just as 1 does. The first frame keeps the odd value as it
    /// is instead of turning it into 1, and the click then stores 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void A_stored_nonzero_setting_plays_and_is_written_back(int stored, int afterClick)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("musicCount", stored);
        var game = new TestGame(prefs);

        Assert.False(game.Game.Find("BGMusic")!.AudioSource!.Mute);
        Assert.Equal(stored, prefs.Values["musicCount"]);

        game.Click("Music");
        Assert.True(game.Game.Find("BGMusic")!.AudioSource!.Mute);
        Assert.Equal(afterClick, prefs.Values["musicCount"]);
    }

    [Fact]
    public void One_music_object_lives_across_scene_changes_and_keeps_its_setting()
    {
        var game = new TestGame();
        game.Click("Music");
        var music = game.Game.Find("BGMusic")!;
        // Mixing is what moves the play position on. Without it the position could still be at the
        // start, and music that restarted with the new scene would pass the check below.
        game.Game.Mixer.Mix(new float[9600]);
        var playedSoFar = music.AudioSource!.Position;

        game.Click("CelestineButton");
        Assert.Equal("Lumo_MainScene_Celestine", game.Scene);

        // The new screen reads the stored setting on enabling, applies it on its first frame, and the
        // music plays on from where it was.
        Assert.Equal(["info: 1", "info: music dont zero"], game.Lines.Where(l => l is "info: 1" or "info: music dont zero").TakeLast(2));
        Assert.Equal(playedSoFar, music.AudioSource.Position);
        game.Game.LoadScene("Lumo_PrototypeScene");
        game.Step();
        game.Click("NextCharacter");
        game.Step();

        Assert.Equal("Lumo_MainScene_Celestine", game.Scene);
        // Three scenes have been opened by now. Assert.Single fails if one of them left a second
        // object tagged "sound", and Assert.Same fails if the first was replaced by a new one.
        Assert.Same(music, Assert.Single(game.Game.FindGameObjectsWithTag("sound")));
        Assert.False(music.AudioSource!.Mute);
        Assert.True(TestGame.IsShown(game.Element("Music")));
        Assert.True(music.AudioSource.IsPlaying);
    }

    /// <summary>
    /// Listens to the mixed samples instead of the Mute flag. The same buffer serves twice: it is
    /// all zeros while muted, so any nonzero sample afterwards comes from the second mix.
    /// </summary>
    [Fact]
    public void The_mixer_is_silent_while_muted_and_sounds_while_playing()
    {
        var game = new TestGame();
        var buffer = new float[4800];

        game.Game.Mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));

        game.Click("Music");
        game.Game.Mixer.Mix(buffer);
        Assert.Contains(buffer, s => s != 0f);
    }
}

public sealed class AspectKeeperTests
{
    /// <summary>
    /// Each row gives a window size and the requests one call makes, flattened to width, height
    /// pairs. The first request keeps the width and derives the height, the second keeps the height
    /// and derives the width. For 600 x 1000, 600 * 16 / 9 = 1066.7 gives 600 x 1067, and 1000 * 9
    /// / 16 = 562.5 gives 562 x 1000. Widths stop at 800, so 1080 x 2400 asks for 800 x 1422 first.
    /// 274 x 488 makes one request only, because its second result is the size it already has.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, new int[0])]
    [InlineData(450, 800, new int[0])]
    [InlineData(200, 300, new int[0])]
    [InlineData(1080, 2400, new[] { 800, 1422, 800, 1440 })]
    [InlineData(800, 1440, new[] { 800, 1422, 800, 1440 })]
    [InlineData(600, 1000, new[] { 600, 1067, 562, 1000 })]
    [InlineData(270, 488, new[] { 270, 480, 274, 488 })]
    [InlineData(274, 488, new[] { 274, 487 })]
    [InlineData(2400, 1080, new[] { 800, 1422, 608, 1080 })]
    public void One_step_makes_the_requests_of_the_table(int w, int h, int[] requests)
    {
        var game = new TestGame();
        var keeper = game.Behaviour<Lumo_CameraSettings>();
        var screen = game.Game.Screen;
        screen.Width = w;
        screen.Height = h;
        // The constructor has already run a frame with the keeper in it. Taking the request here
        // keeps that frame out of the list checked below.
        screen.TakeResolutionRequest();

        keeper.MaintainAspectRatio();

        Assert.Equal(requests, screen.FrameRequests.SelectMany(r => new[] { r.Width, r.Height }));
        Assert.All(screen.FrameRequests, r => Assert.False(r.FullScreen));
    }

    /// <summary>
    /// Pins the tie rule the table above relies on, with .NET's own rounding and not the keeper: a
    /// height of 488 gives 274.5 and so 274, while 504 gives 283.5 and so 284.
    /// </summary>
    [Theory]
    [InlineData(274.5f, 274)]
    [InlineData(283.5f, 284)]
    public void Rounding_takes_ties_to_even(float product, int expected) =>
        Assert.Equal(expected, (int)Math.Round((double)product, MidpointRounding.ToEven));

    /// <summary>
    /// The scene opened by the click must not add a second keeper: the one found afterwards has to
    /// be the same instance as before it.
    /// </summary>
    [Fact]
    public void Only_the_first_keeper_of_a_run_lives_and_it_stays_across_scenes()
    {
        var game = new TestGame();
        var first = game.Behaviour<Lumo_CameraSettings>();

        game.Click("CelestineButton");

        var keepers = game.Game.Objects.Select(o => o.GetBehaviour<Lumo_CameraSettings>()).OfType<Lumo_CameraSettings>().ToList();
        Assert.Same(first, Assert.Single(keepers));
        Assert.True(first.isInitialized);

        // It goes on every frame on the new screen, alone, and asks again each frame for a size the
        // bounds can never make exactly 9:16.
        var screen = game.Game.Screen;
        (screen.Width, screen.Height) = (800, 1440);
        // No window carries the requests out, so the screen stays 800 x 1440 and each frame must
        // yield the same pair. A height of 1440 would need a width of 810, over the limit of 800.
        for (var frame = 0; frame < 3; frame++)
        {
            screen.TakeResolutionRequest();
            game.Step();
            Assert.Equal([(800, 1422, false), (800, 1440, false)], screen.FrameRequests);
        }
    }

    [Fact]
    public void Bounds_authored_the_wrong_way_round_are_used_as_they_are()
    {
        var game = new TestGame();
        var keeper = game.Behaviour<Lumo_CameraSettings>();
        keeper.MinWidth = 900;
        keeper.MaxWidth = 300;
        game.Game.Screen.Width = 500;
        game.Game.Screen.Height = 900;

        // The pending resolution is the last request, the one that keeps the height: 900 * 9 / 16
        // is about 506, which is raised to the minimum of 900. The maximum of 300 plays no part.
        keeper.MaintainAspectRatio();

        // The minimum is tested first: every width clamps to 900.
        Assert.Equal((900, 900, false), game.Game.Screen.PendingResolution);
    }
}

public sealed class SettingsAndLinkTests
{
    /// <summary>
    /// The stored number describes the panel as it stands: 0 is shown, 1 is hidden. The first frame
    /// already writes the 0.
    /// </summary>
    [Fact]
    public void Clother_hides_and_shows_the_panel_and_remembers_it()
    {
        var game = TestGame.AtCelestine();
        Assert.Equal(DisplayStyle.Flex, game.Element("ButtonsFolder").Display);
        Assert.Equal(0, game.Memory.Values["clotherCount"]);

        game.Click("Clother");
        Assert.Equal(DisplayStyle.None, game.Element("ButtonsFolder").Display);
        Assert.Equal(1, game.Memory.Values["clotherCount"]);

        game.Click("Clother");
        Assert.Equal(DisplayStyle.Flex, game.Element("ButtonsFolder").Display);
        Assert.Equal(0, game.Memory.Values["clotherCount"]);
    }

    /// <summary>
    /// Only 1 hides the panel. Another value, such as 4, shows it and stays stored until a click,
    /// which then stores 1 as it does from 0.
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

    /// <summary>
    /// Click aims at the button's centre even though the panel is hidden, so the press lands where
    /// the button would be. Slot 4's layer must keep its shown tint.
    /// </summary>
    [Fact]
    public void A_hidden_panel_takes_no_presses()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("clotherCount", 1);
        var game = TestGame.AtCelestine(prefs);

        game.Click("ButtonItem4");

        Assert.True(TestGame.IsShown(game.Element("item4_t")));
    }

    /// <summary>
    /// Checks the count and the https scheme only, so the page address can change without touching
    /// this test.
    /// </summary>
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

    /// <summary>
    /// Covers a script scheme, a file scheme, a relative path, a web address with a space in it and
    /// an empty text. The address is set after the first frame, so the link has to judge it at the
    /// click and not when the scene starts.
    /// </summary>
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
        game.Behaviour<Lumo_Link>().supportPageAddress = address;

        game.Click("Logo");

        Assert.Empty(opener.Opened);
        Assert.Contains(game.Lines, l => l.StartsWith("warning: refused to open", StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts the class instead of looking for it, because a class added twice would pass a plain
    /// Contains.
    /// </summary>
    [Fact]
    public void The_icon_sheet_marks_the_first_slot_button_once()
    {
        var game = TestGame.AtCelestine();
        var button = game.Element("ButtonItem1");

        Assert.Equal(1, button.ClassList.Count(c => c == "ButtonItem1"));
        Assert.Contains("slot", button.ClassList);

        // The sheet's rule reaches it: the warm rim over its picture, which is left as bright as the others.
        Assert.Equal("art/ui/button_rim.svg", button.BorderImage?.Path);
        Assert.Equal(Color.White, button.BackgroundImageTint);
        Assert.Null(game.Element("ButtonItem2").BorderImage);
    }
}

public sealed class PrototypeTests
{
    /// <summary>
    /// The first click hides because the layers start out shown. Slot 4 also begins with "disable"
    /// after two clicks on slot 1, so each of the two keeps its own turn.
    /// </summary>
    [Fact]
    public void Each_slot_alternates_hide_and_show_starting_with_hide()
    {
        var game = new TestGame(scene: "Lumo_PrototypeScene");

        game.Click("ButtonItem1");
        Assert.Equal("info: Item1 - disable", game.Lines[^1]);
        Assert.All(new[] { "Item1", "item1_t", "item1_t_back" }, n => Assert.True(TestGame.IsHidden(game.Element(n))));

        game.Click("ButtonItem1");
        Assert.Equal("info: Item1 - able", game.Lines[^1]);
        Assert.All(new[] { "Item1", "item1_t", "item1_t_back" }, n => Assert.True(TestGame.IsShown(game.Element(n))));

        game.Click("ButtonItem4");
        game.Click("ButtonItem4");
        Assert.Equal(["info: Item4 - disable", "info: Item4 - able"], game.Lines.TakeLast(2));
    }

    /// <summary>
    /// Two different means are at work: the views switch by display style, while Item9 is hidden
    /// and shown by its tint.
    /// </summary>
    [Fact]
    public void Slot_9_turns_the_mannequin_and_back()
    {
        var game = new TestGame(scene: "Lumo_PrototypeScene");

        // The screen opens on the front view alone, as authored.
        Assert.Equal(DisplayStyle.None, game.Element("MainCharacter_back").Display);
        Assert.Equal(DisplayStyle.Flex, game.Element("MainCharacter").Display);

        game.Click("ButtonItem9");
        Assert.Equal(DisplayStyle.Flex, game.Element("MainCharacter_back").Display);
        Assert.Equal(DisplayStyle.None, game.Element("MainCharacter").Display);
        Assert.True(TestGame.IsHidden(game.Element("Item9")));

        game.Click("ButtonItem9");
        Assert.Equal(DisplayStyle.None, game.Element("MainCharacter_back").Display);
        Assert.Equal(DisplayStyle.Flex, game.Element("MainCharacter").Display);
        Assert.True(TestGame.IsShown(game.Element("Item9")));
    }

    /// <summary>
    /// The prototype keeps its slot states out of the preferences. Slot 2 was left hidden, so a
    /// state that survived the return would log "able" on the next click instead of "disable".
    /// </summary>
    [Fact]
    public void Next_opens_Celestine_without_saving_and_a_return_starts_afresh()
    {
        var prefs = new MemoryPreferences();
        var game = new TestGame(prefs, "Lumo_PrototypeScene");
        game.Click("ButtonItem2");

        game.Click("NextCharacter");
        Assert.Equal("Lumo_MainScene_Celestine", game.Scene);
        Assert.Equal(0, prefs.Saves);

        game.Game.LoadScene("Lumo_PrototypeScene");
        game.Step(2);
        game.Click("ButtonItem2");
        Assert.Equal("info: Item2 - disable", game.Lines[^1]);
        // The character screens' keys carry an underscore and a suffix, as in countItem4_C. A
        // countItem key without an underscore could therefore only come from the prototype.
        Assert.DoesNotContain(prefs.Values.Keys, k => k.StartsWith("countItem", StringComparison.Ordinal) && !k.Contains('_', StringComparison.Ordinal));
    }
}
