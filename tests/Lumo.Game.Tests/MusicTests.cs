/*
 * Checks the music setting from its stored value through to the sound. A musicCount of 0 means
 * muted and a nonzero one means heard, and a click on Music switches between the two. The tests
 * drive a TestGame by clicks, then read the BGMusic source, the preference, the two button
 * elements and the log. They call Mixer.Mix themselves to move playback on.
 */
namespace Lumo.Game.Tests;

public sealed class MusicTests
{
    [Fact]
    public void A_first_run_starts_muted_and_a_click_plays()
    {
        var game = new TestGame();
        var music = game.Game.Find("BGMusic")!.AudioSource!;

        Assert.Equal(["info: 0", "info: firststartwithmusic"], game.Lines);
        // Mute and IsPlaying are separate: on a first run the source is already playing, only
        // muted.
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
    /// The stored number is kept as it is: 5 is still 5 after the start, not turned into 1. The
    /// click then mutes and stores 0, whichever of these values was there.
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
        // Moves playback on before the scene change, so that music starting over would show up as
        // a different position.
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
        // It must be the same instance and the only one tagged "sound"; another one made on a
        // scene load would play the music over itself.
        Assert.Same(music, Assert.Single(game.Game.FindGameObjectsWithTag("sound")));
        Assert.False(music.AudioSource!.Mute);
        Assert.True(TestGame.IsShown(game.Element("Music")));
        Assert.True(music.AudioSource.IsPlaying);
    }

    [Fact]
    public void The_mixer_is_silent_while_muted_and_sounds_while_playing()
    {
        var game = new TestGame();
        var buffer = new float[4800];

        // A new game starts muted, so this mix must be all zeros. After the click one nonzero
        // sample is enough, because music can pass through zero.
        game.Game.Mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));

        game.Click("Music");
        game.Game.Mixer.Mix(buffer);
        Assert.Contains(buffer, s => s != 0f);
    }
}
