using System.Runtime.Versioning;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

/// <summary>The window keeper and the logo link in a real X window.</summary>
public sealed class ShellWindowTests
{
    /// <summary>
    /// Must equal the address the game opens, since it is compared with the launcher's calls and
    /// with the text of a warning.
    /// </summary>
    private const string SupportPage = "https://www.example.com/lumo-dressup/support";

    [SkippableFact]
    public void A_window_resized_to_600_by_1000_settles_at_9_by_16()
    {
        using var display = VirtualDisplay.Start();

        using var temp = new TempFolder();
        using var game = RunningGame.Start(display, temp.File("data"), temp.File("dump.jsonl"));
        game.Resize(600, 1000);

        // 600 x 1000 asks for 562 x 1000; at 562 x 1000 the height for 562 is 999, which is 9:16 to the pixel.
        game.WaitFor(f => (f.Width, f.Height) == (562, 999), "a 562 x 999 window");
        // Reaching the size once is not enough: a resize that answers itself could go on. After a
        // second's pause and catching up with the dump, the size must still be the same.
        Thread.Sleep(1000);
        game.CatchUp();
        Assert.Equal((562, 999), (game.Latest.Width, game.Latest.Height));
        Assert.Equal(0, game.Terminate());
    }

    [SkippableFact]
    public void The_window_tells_the_window_manager_it_is_never_smaller_than_270_by_480()
    {
        using var display = VirtualDisplay.Start();

        using var temp = new TempFolder();
        using var game = RunningGame.Start(display, temp.File("data"), temp.File("dump.jsonl"));
        // The hint is read from the X property, as a window manager would see it. 270 by 480 is
        // itself 9:16, so the smallest window keeps the shape.
        Assert.Contains("program specified minimum size: 270 by 480", display.XProp(game.Window, "WM_NORMAL_HINTS"), StringComparison.Ordinal);
        Assert.Equal(0, game.Terminate());
    }

    /// <summary>
    /// The player's quit ends with 0 and no error line, so its reason is null and goes unused. The
    /// two endings from outside give 1 and a single line that starts with the reason.
    /// </summary>
    [SkippableTheory]
    [InlineData("ctrl+q", 0, null)]
    [InlineData("windowclose", 1, "lumo-dressup: the window system reported an error: ")]
    [InlineData("windowkill", 1, "lumo-dressup: the connection to the display was lost")]
    public void Ctrl_Q_or_a_window_ended_by_another_program_still_saves_the_looks(string how, int exit, string? reason)
    {
        using var display = VirtualDisplay.Start();

        using var temp = new TempFolder();
        var data = temp.File("data");
        using var game = RunningGame.Start(display, data, temp.File("dump.jsonl"), args: ["--scene", "Lumo_MainScene_Celestine"]);
        game.Click("ButtonItem3");
        // In this view slot 3 works the layer item10_t; the slot's number is not the layer's.
        game.WaitFor(f => !f.Shows("item10_t"), "slot 3 off");

        if (how == "ctrl+q")
        {
            // The player's own quit, as closing the window is.
            game.Keys(how);
            Assert.Equal(exit, game.WaitForExit(how));
            Assert.Empty(game.Errors);
        }
        else
        {
            Assert.Equal(exit, game.EndWindowFromOutside(how));
            // Assert.Single returns the one element it found, so this checks the number of error
            // lines and the text together.
            Assert.StartsWith(reason!, Assert.Single(game.Errors), StringComparison.Ordinal);
        }

        // Checked for every way of ending: the one click on slot 3 must be in the file even when
        // the exit code is 1.
        Assert.Contains("\"countItem3_C\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first name is no SDL driver, so opening sound fails on every machine. The second is a
    /// real driver, which fails only where there is no sound card.
    /// </summary>
    [SkippableTheory]
    [InlineData("no-such-device")]
    [InlineData("alsa")]
    public void Without_a_sound_device_the_game_runs_silent_and_the_music_toggle_still_works(string audioDriver)
    {
        using var display = VirtualDisplay.Start();

        using var temp = new TempFolder();
        var data = temp.File("data");
        using var game = RunningGame.Start(display, data, temp.File("dump.jsonl"), environment: new Dictionary<string, string?> { ["SDL_AUDIO_DRIVER"] = audioDriver });
        game.Click("Music");
        game.WaitFor(f => f.Shows("Music") && !f.Shows("Music_Back"), "the music toggle on");
        // The sound device is opened right after the first frame, so by the time a click has been shown.
        Skip.If(audioDriver == "alsa" && !game.Output.Any(l => l.StartsWith("warning: no sound", StringComparison.Ordinal)), "this machine has a sound card");
        game.Click("CelestineButton");
        game.WaitFor(f => f.Scene == "Lumo_MainScene_Celestine", "Celestine's screen");
        game.Click("ButtonItem1");
        game.WaitFor(f => !f.Shows("item1_t_back"), "slot 1 off");
        Assert.Equal(0, game.CloseWindow());

        var warnings = game.Output.Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)).ToList();
        // Exactly one warning for the whole run: neither the music toggle nor later clicks may add
        // another.
        Assert.StartsWith("warning: no sound", Assert.Single(warnings), StringComparison.Ordinal);
        Assert.Empty(game.Errors);
        Assert.Contains("\"musicCount\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
    }

    /// <summary>
    /// The platform attribute only informs the code analyzer; it does not make the test runner skip
    /// the test.
    /// </summary>
    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void The_logo_hands_the_support_page_to_the_browser_once_per_click()
    {
        using var display = VirtualDisplay.Start();

        using var temp = new TempFolder();
        var launcher = new FakeLauncher(temp);
        using var game = RunningGame.Start(
            display,
            temp.File("data"),
            temp.File("dump.jsonl"),
            args: ["--scene", "Lumo_MainScene_Celestine"],
            environment: launcher.Environment);
        game.Click("Logo");
        // The first call is awaited before the second click, so the two clicks are handled apart
        // and each must bring its own call.
        launcher.WaitForCalls(1);
        game.Click("Logo");
        launcher.WaitForCalls(2);
        // A launcher call too many would come late, so the test gives it a second to appear before
        // comparing the whole list.
        Thread.Sleep(1000);
        Assert.Equal([$"1|{SupportPage}", $"1|{SupportPage}"], launcher.Calls);
        Assert.DoesNotContain(game.Output, l => l.StartsWith("warning: ", StringComparison.Ordinal));
        Assert.Equal(0, game.Terminate());
    }

    [SkippableFact]
    public void Without_a_browser_launcher_the_logo_gives_a_warning_and_the_game_goes_on()
    {
        using var display = VirtualDisplay.Start();

        using var temp = new TempFolder();
        using var game = RunningGame.Start(
            display,
            temp.File("data"),
            temp.File("dump.jsonl"),
            args: ["--scene", "Lumo_MainScene_Celestine"],
            environment: new Dictionary<string, string?> { ["PATH"] = Directory.CreateDirectory(temp.File("empty")).FullName });
        game.Click("Logo");
        game.WaitForOutput(l => l == $"warning: cannot open '{SupportPage}': the browser launcher xdg-open is not installed", "the warning");
        game.Click("ButtonItem1");
        game.WaitFor(f => !f.Shows("item1_t_back"), "slot 1 off");
        Assert.Equal(0, game.Terminate());
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void O_opens_the_pictures_folder_by_its_file_address_once_it_is_there()
    {
        using var display = VirtualDisplay.Start();

        using var temp = new TempFolder();
        var launcher = new FakeLauncher(temp);
        // The space in the name is deliberate: the file address must carry it as %20, while the
        // output lines show the plain path.
        var pictures = temp.File("my pictures");
        var environment = launcher.Environment;
        environment["XDG_PICTURES_DIR"] = pictures;
        using var game = RunningGame.Start(display, temp.File("data"), temp.File("dump.jsonl"), args: ["--scene", "Lumo_MainScene_Celestine"], environment: environment);

        // Before any picture the folder is not there: one line, and nothing is started.
        game.Keys("o");
        game.WaitForOutput(l => l == $"info: the pictures folder {pictures} is not there yet: no picture of an outfit has been saved", "the line for no folder");
        game.Keys("ctrl+s");
        // The picture must be saved before the second press, because saving it is what brings the
        // folder into being.
        game.WaitForOutput(l => l.StartsWith($"info: picture of the outfit saved as {pictures}/", StringComparison.Ordinal), "the picture saved");
        game.Keys("o");
        launcher.WaitForCalls(1);
        // A single call after two presses of O also proves that the first press started nothing.
        Assert.Equal([$"1|file://{temp.Path}/my%20pictures"], launcher.Calls);
        Assert.DoesNotContain(game.Output, l => l.StartsWith("warning: ", StringComparison.Ordinal));
        Assert.Equal(0, game.Terminate());
    }
}
