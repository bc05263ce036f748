/*
 * Drives the running game from outside and checks it by three traces: the dumped frames that
 * WaitFor reads, the captured sound, and the files or output lines it leaves. Each test starts a
 * display, a temporary folder and a game process, acts by click, tap or key, then waits for a
 * frame or line that proves the effect before going on. Sound is judged by Peak, Rms and
 * LongestDropoutAfterOnset over the raw samples. Preferences live in the data folder, so starting
 * a second game on the same folder is what tests a restart.
 */
using System.Text.Json;
using Lumo.Platform.Assets;
using Lumo.Platform.Sdl;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

/// <summary>The real game in a real X window, played with real mouse events, heard through the disk driver.</summary>
public sealed class CelestinePlayTests
{
    private const string Celestine = "Lumo_MainScene_Celestine";
    /// <summary>
    /// The share of press.wav's own peak that the tests expect in the captured sound.
    /// </summary>
    private const float PressVolume = 0.25f;

    [SkippableFact]
    public void A_player_dresses_Celestine_and_finds_the_same_look_after_a_restart()
    {
        using var display = VirtualDisplay.Start();

        using var temp = new TempFolder();
        var data = temp.File("data");
        // Decoded at the game's sample rate, so this peak can be compared with the capture. Were
        // it 0.8, the press should peak near 0.2, and the 3 percent margins below would accept
        // 0.194 to 0.206.
        var pressPeak = Peak(new WavDecoder().Decode(Path.Combine(AssetsRoot, "audio", "press.wav"), RunningGame.SampleRate).Samples);

        using (var game = RunningGame.Start(display, data, temp.File("dump1.jsonl"), temp.File("sound1.raw")))
        {
            Assert.Equal("Lumo_StartScene", game.Latest.Scene);
            game.Click("CelestineButton");
            var first = game.WaitFor(f => f.Scene == Celestine, "Celestine's screen");
            Assert.True(first.Shows("MainCharacter_back") && !first.Shows("MainCharacter"), "a first run shows her back view");
            // Tint[3] tells on from off: 256 for an item layer that is on, 0 once its slot is
            // tapped off.
            Assert.All(first.Elements.Where(e => e.IsLayer && e.Name.StartsWith("item", StringComparison.Ordinal)), layer => Assert.Equal(256f, layer.Tint[3]));

            // A first run is muted: nothing but silence reaches the device.
            var muted = game.SoundFor(0.5);
            Assert.True(Peak(muted) < 1e-4f, $"peak {Peak(muted)} while muted");

            // Press and release in one go, as a touchpad tap sends them.
            // Her front view is hidden on a first run: the layer's own tint tells of the tap.
            game.Tap("ButtonItem3");
            var tapped = game.WaitFor(f => f["item10_t"].Tint[3] == 0f, "item10_t hidden");
            // Zip pairs elements by position, so this relies on both frames listing the same
            // elements in the same order.
            var changedLayers = first.Elements.Zip(tapped.Elements)
                .Where(p => p.First.IsLayer && p.First.Look != p.Second.Look)
                .Select(p => p.First.Name);
            // Layer names do not follow slot numbers: tapping slot 3 changes item10_t, while
            // item3_t is checked further down as slot 10's. Comparing the full list also catches a
            // tap that changes some other layer.
            Assert.Equal(["item10_t", "item3_t_front_back"], changedLayers.Order(StringComparer.Ordinal));
            Assert.Equal(first["Item3"].Look, tapped["Item3"].Look);

            // SoundFor hands back the capture from its beginning, so cutting off the length
            // already heard leaves what came after the tap.
            var afterTap = game.SoundFor(0.6)[muted.Length..];
            Assert.InRange(Peak(afterTap), pressPeak * PressVolume * 0.97f, pressPeak * PressVolume * 1.03f);

            game.Click("Music");
            game.WaitFor(f => f.Shows("Music") && !f.Shows("Music_Back"), "the music toggle on");
            var playing = game.SoundFor(1.0);
            // Samples are interleaved stereo, so the last SampleRate values are half a second;
            // measuring only the end leaves out the time before the music started.
            Assert.True(Rms(playing[^RunningGame.SampleRate..]) > 0.01f, "the music plays after the toggle");

            game.Click("NextCharacter");
            game.WaitFor(f => f.Scene == "Lumo_MainScene_Natalina", "the next character");
            // The game is still running here, so this look must reach the disk on the change of
            // character and not on closing.
            var saved = game.WaitForSaved(data, p => p.GetValueOrDefault("countItem3_C") == 1, "slot 3's new look");
            // Ten keys are expected, slot 3 at 1 and the others at 0; an extra or missing
            // countItem key fails the comparison too.
            var onScreen = Enumerable.Range(1, 10).ToDictionary(n => $"countItem{n}_C", n => n == 3 ? 1 : 0);
            Assert.Equal(onScreen, saved.Where(p => p.Key.StartsWith("countItem", StringComparison.Ordinal)).ToDictionary());
            Assert.Equal(1, saved["musicCount"]);

            // Nothing saves the panel setting but the store itself, when the window is closed.
            game.Click("Clother");
            game.WaitFor(f => f["ButtonsFolder"].Display == "none", "the item buttons hidden");
            Assert.Equal(0, game.CloseWindow());
            Assert.Equal(1, ReadPrefs(data)["clotherCount"]);
        }

        // Same data folder, but new dump and sound files, so nothing from the first run can
        // satisfy a wait or a sound check.
        using (var again = RunningGame.Start(display, data, temp.File("dump2.jsonl"), temp.File("sound2.raw")))
        {
            Assert.True(again.Latest.Shows("Music"), "the start screen remembers the music");
            again.Click("CelestineButton");
            var back = again.WaitFor(f => f.Scene == Celestine, "Celestine's screen again");
            Assert.False(back.Shows("item10_t") || back.Shows("item3_t_front_back"), "slot 3's layers stay off");
            Assert.True(back["item3_t"].Tint[3] > 0f && back.Shows("item3_t_back") && back.Shows("MainCharacter_back"), "slot 10's layers stay on");
            Assert.Equal("none", back["ButtonsFolder"].Display);
            var sound = again.SoundFor(0.5);
            Assert.True(Rms(sound) > 0.01f, "the music plays from the start");
            Assert.Equal(0, again.Terminate());
        }
    }

    [SkippableFact]
    public void Music_plays_on_without_a_break_while_the_main_loop_stands_still_and_screens_change()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        // Seeding the setting makes the music play from the start, with no click needed to turn it
        // on.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"musicCount\": 1}");

        // Half a second of a main loop that does nothing while the music plays, then two new screens.
        using var game = RunningGame.Start(
            display,
            data,
            temp.File("dump.jsonl"),
            temp.File("sound.raw"),
            environment: new Dictionary<string, string?> { ["LUMO_TEST_STALL"] = "20,500" });
        game.WaitForOutput(l => l == "info: the main loop goes on", "the stall");
        game.Click("CelestineButton");
        game.WaitFor(f => f.Scene == Celestine, "Celestine's screen");
        game.Click("NextCharacter");
        game.WaitFor(f => f.Scene == "Lumo_MainScene_Natalina", "the next character");
        var sound = game.SoundFor(1.0);

        Assert.True(Rms(sound) > 0.01f, "the music plays");
        // The limit is a hundredth of a second, as the helper counts frames and not single
        // samples: at 48000 Hz it would be 480 frames.
        Assert.InRange(LongestDropoutAfterOnset(sound), 0, RunningGame.SampleRate / 100);
        Assert.Equal(0, game.Terminate());
    }

    [SkippableFact]
    public void After_a_press_whose_release_was_lost_the_next_press_works_whether_quick_or_held()
    {
        using var display = VirtualDisplay.Start();

        using var temp = new TempFolder();
        using var game = RunningGame.Start(display, temp.File("data"), temp.File("dump.jsonl"), args: ["--scene", Celestine]);

        game.PressAndLoseTheRelease("ButtonItem2", f => f["Item2"].Scale[0] > 1f);
        // No release is sent, so the scale returning to 1 shows that the game itself gave up the
        // press.
        var letGo = game.WaitFor(f => f["Item2"].Scale[0] == 1f, "slot 2 let go");
        Assert.True(letGo.Shows("item2_t_back"), "a press let go of is no click");

        // The next click comes a moment later, as a player's does.
        Thread.Sleep(200);
        game.Click("ButtonItem8");
        game.WaitFor(f => !f.Shows("item8_t_back"), "slot 8 off after a quick click");

        game.PressAndLoseTheRelease("ButtonItem2", f => f["Item2"].Scale[0] > 1f);
        game.WaitFor(f => f["Item2"].Scale[0] == 1f, "slot 2 let go again");

        // And again a moment later, as a player's next press comes (the game must see the button up first).
        Thread.Sleep(200);
        game.Press("ButtonItem7");
        // Waiting for the enlarged button before releasing makes this a held press, unlike the
        // quick click on slot 8.
        game.WaitFor(f => f["Item7"].Scale[0] > 1f, "slot 7 pressed");
        game.Release();
        var after = game.WaitFor(f => !f.Shows("item7_t_back"), "slot 7 off after a held press");
        // Covers both lost presses: had either counted as a click, slot 2 would have changed.
        Assert.True(after.Shows("item2_t_back"), "slot 2 untouched");
    }

    [SkippableFact]
    public void Taking_a_picture_by_Ctrl_S_or_the_camera_button_sounds_the_press_sound()
    {
        using var display = VirtualDisplay.Start();

        using var temp = new TempFolder();
        var pictures = Directory.CreateDirectory(temp.File("pictures")).FullName;
        var pressPeak = Peak(new WavDecoder().Decode(Path.Combine(AssetsRoot, "audio", "press.wav"), RunningGame.SampleRate).Samples);
        using var game = RunningGame.Start(
            display,
            temp.File("data"),
            temp.File("dump.jsonl"),
            temp.File("sound.raw"),
            args: ["--scene", Celestine],
            environment: new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = pictures });

        // The sound device opens after the first frame; a first run is muted, so only the camera can be heard.
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (!File.Exists(game.AudioPath) && DateTime.UtcNow < until)
        {
            Thread.Sleep(30);
        }

        var taken = 0;
        foreach (var take in new Action[] { () => game.Keys("ctrl+s"), () => game.Click("Camera") })
        {
            // Marks the end of the capture before the picture is taken, so the first press sound
            // cannot pass for the second.
            var before = game.SoundFor(0.3).Length;
            take();
            taken++;
            // The condition ignores the line it is given and counts the matching output so far.
            // Both pictures log the same prefix, so a plain match could be met by the first
            // picture's line while waiting for the second.
            game.WaitForOutput(l => game.Output.Count(o => o.StartsWith("info: picture of the outfit saved as " + pictures, StringComparison.Ordinal)) >= taken, $"picture {taken}");
            var heard = game.SoundFor(0.3)[before..];
            Assert.InRange(Peak(heard), pressPeak * PressVolume * 0.97f, pressPeak * PressVolume * 1.03f);
        }

        Assert.Equal(2, Directory.GetFiles(pictures, "Celestine-*.png").Length);
        Assert.Equal(0, game.Terminate());
    }

    private static string AssetsRoot => AssetStore.Locate(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("assets");

    /// <summary>
    /// Expects a flat object of whole numbers; any other kind of value makes the deserializer throw
    /// and fails the test.
    /// </summary>
    private static Dictionary<string, int> ReadPrefs(string data) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(data, "prefs.json")))!;

    /// <summary>
    /// Largest distance from zero in either direction: -0.5 and 0.3 give 0.5, and an empty span
    /// gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    /// <summary>
    /// The longest run of frames of exact silence after the first sound: what a device plays when the
    /// game did not give it samples in time.
    /// </summary>
    private static int LongestDropoutAfterOnset(ReadOnlySpan<float> stereo)
    {
        int longest = 0, run = 0;
        var started = false;
        // Steps by one left and right pair; an odd sample at the end is left out.
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var silent = stereo[i] == 0f && stereo[i + 1] == 0f;
            // Set before the run is counted, so silence ahead of the first sound adds nothing.
            // With S silent and X sounding, S S S X S S X gives 2.
            started |= !silent;
            run = started && silent ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }

        return longest;
    }

    /// <summary>
    /// Root of the mean square, a measure of lasting loudness that one short click barely raises,
    /// unlike Peak. An empty span gives 0 instead of dividing by zero.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }
}
