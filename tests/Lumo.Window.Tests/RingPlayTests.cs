/*
 * Plays the game as a separate process on a virtual display, with real clicks and keys, and checks
 * what it shows, prints and saves. Input takes effect some time after it is sent, so each step
 * waits for a frame, an output line or a saved value that proves it before the next one relies on
 * it. Every test has its own display and temporary folder. The restart tests start a second
 * process on the same data folder once the first has ended, so only what was written to disk can
 * carry over.
 */
using System.Text.Json;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

/// <summary>The first half of the ring played in a real X window with real clicks, and a restart.</summary>
public sealed class RingPlayTests
{
    /// <summary>
    /// These names serve both as the --scene argument and as the scene reported in a frame, so they
    /// must match the game's names exactly. Iona's festive costume is a scene of its own, not a
    /// state of her everyday one.
    /// </summary>
    private const string Celestine = "Lumo_MainScene_Celestine", Natalina = "Lumo_MainScene_Natalina", Karoline = "Lumo_MainScene_Karoline";
    private const string Iona = "Lumo_MainScene_Iona", Festive = "Lumo_MainScene_Iona_xmas", Sage = "Lumo_MainScene_Sage";

    [SkippableFact]
    public void A_player_walks_to_Sage_switches_Iona_s_costume_and_finds_both_after_a_restart()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var data = temp.File("data");

        // Both runs share the data folder but write separate dumps, so frames from the first run
        // cannot satisfy a wait in the second.
        using (var game = RunningGame.Start(display, data, temp.File("dump1.jsonl"), args: ["--scene", Celestine]))
        {
            Assert.Equal(Celestine, game.Latest.Scene);
            Move(game, "NextCharacter", Natalina);
            game.Click("ButtonItem7");
            game.WaitFor(f => !f.Shows("item7_1_t"), "Natalina's slot 7 on to its next look");
            Move(game, "NextCharacter", Karoline);
            Move(game, "NextCharacter", Iona);
            // The value printed before Ionastats tells the costume: 0 for the everyday screen
            // here, 1 for the festive one below.
            Assert.Equal(["info: 0", "info: Ionastats"], CostumeLines(game, 1));
            game.Click("ButtonItem4");
            game.WaitFor(f => !f.Shows("item4_t_back"), "Iona's slot 4 off");

            // The flag saves before it opens the festive costume: the file has her look, and still the everyday costume.
            Move(game, "Flag1_temple", Festive);
            // GetValueOrDefault gives 0 for a key not saved yet, so the wait goes on instead of
            // throwing.
            var saved = game.WaitForSaved(data, p => p.GetValueOrDefault("countItem4_I") == 1, "Iona's slot 4 off");
            Assert.Equal(0, saved["xmas_Iona"]);
            Assert.Equal(["info: 1", "info: Ionastats"], CostumeLines(game, 2));

            Move(game, "NextCharacter", Sage);
            // The festive costume is recorded on leaving its screen. Going back from Sage must
            // then lead to the festive scene, not the everyday one.
            game.WaitForSaved(data, p => p.GetValueOrDefault("xmas_Iona") == 1, "the festive costume shown last");
            Move(game, "LastCharacter", Festive);
            Assert.Equal(0, game.CloseWindow());
        }

        using (var again = RunningGame.Start(display, data, temp.File("dump2.jsonl"), args: ["--scene", Natalina]))
        {
            var natalina = again.Latest;
            Assert.Equal(Natalina, natalina.Scene);
            // Slot 7's click hid item7_1_t in the first run. Checking item7_t too tells the second
            // look from one that shows the other layer.
            Assert.False(natalina.Shows("item7_1_t") || natalina.Shows("item7_t"), "slot 7 stays on its second look");
            Move(again, "NextCharacter", Karoline);
            // The same button led from Karoline to the everyday Iona in the first run; the saved
            // costume now makes it lead to the festive scene.
            Move(again, "NextCharacter", Festive);
            Move(again, "Flag2_temple", Iona);
            Assert.False(again.Latest.Shows("item4_t_back"), "Iona's slot 4 stays off");
            Assert.Equal(0, again.Terminate());
        }

        // Read after the process has ended. The first run had saved 1, so 0 shows that the switch
        // back through the second flag reached the file.
        Assert.Equal(0, Prefs(data)["xmas_Iona"]);
    }

    [SkippableFact]
    public void A_player_plays_with_the_keyboard_alone()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var pictures = temp.File("pictures");
        // The pictures folder is redirected into the temporary folder, so the saved picture does
        // not land among the user's own.
        using var game = RunningGame.Start(display, data, temp.File("dump.jsonl"), args: ["--scene", Celestine], environment: new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = pictures });

        // A first run shows her back view, so the back view's layers tell. Undo and redo of a click, checked
        // against what the store saves at the next ring move.
        game.Keys("5");
        game.WaitFor(f => !f.Shows("item5_t_back"), "slot 5 off");
        game.Keys("ctrl+z");
        game.WaitFor(f => f.Shows("item5_t_back"), "slot 5 back on by undo");
        game.Keys("ctrl+y");
        game.WaitFor(f => !f.Shows("item5_t_back"), "slot 5 off again by redo");
        // This leaves slot 5 on, which is why the save after the ring move is expected to hold 0
        // for it.
        game.Keys("ctrl+z");
        game.WaitFor(f => f.Shows("item5_t_back"), "slot 5 on by a second undo");

        // A picture of the outfit.
        game.Keys("ctrl+s");
        var saved = game.WaitForOutput(l => l.StartsWith("info: picture of the outfit saved as ", StringComparison.Ordinal), "the picture");
        // The matching line is returned whole, and cutting off the prefix leaves the file's path.
        // The picture must measure 1080 by 1920, whatever size the window has.
        using (var png = SkiaSharp.SKBitmap.Decode(saved["info: picture of the outfit saved as ".Length..]))
        {
            Assert.Equal((1080, 1920), (png.Width, png.Height));
        }

        // Three Tabs and Enter: the third item button; then the number key of slot 4, and on round the ring.
        game.Keys("Tab", "Tab", "Tab", "Return");
        game.WaitFor(f => !f.Shows("item3_t_front_back"), "slot 3 worked by Enter");
        game.Keys("4");
        game.WaitFor(f => !f.Shows("item4_t_back"), "slot 4 worked by its number key");
        game.Keys("h");
        game.WaitFor(f => f["ButtonsFolder"].Display == "none", "the panel hidden by H");
        game.Keys("0");
        // Layer names do not follow slot numbers: slot 10 changes item3_t_back, while slot 3
        // changed item3_t_front_back above.
        game.WaitFor(f => !f.Shows("item3_t_back"), "slot 10 worked by 0 with the panel hidden");
        game.Keys("Right");
        game.WaitFor(f => f.Scene == Natalina, "Natalina by the right arrow");
        game.Keys("Left");
        var back = game.WaitFor(f => f.Scene == Celestine, "Celestine by the left arrow");

        // This looks at the very frame that reported the return to Celestine, so her look must be
        // right as soon as her screen is back.
        Assert.False(back.Shows("item4_t_back") || back.Shows("item3_t_front_back"), "the keys' looks were kept");
        // The key is missing until the first save that has it, so its presence is awaited before
        // its value is read.
        Assert.Equal(0, game.WaitForSaved(data, p => p.ContainsKey("countItem5_C"), "the ring move's save")["countItem5_C"]);
        Assert.Equal(0, game.Terminate());
    }

    /// <summary>The reset question answered with real keys: the cross has the focus first, so Enter alone keeps the outfit.</summary>
    [SkippableFact]
    public void The_reset_question_is_answered_from_the_keyboard_the_cross_first()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var data = temp.File("data");
        using var game = RunningGame.Start(display, data, temp.File("dump.jsonl"), args: ["--scene", Celestine]);
        game.Keys("5");
        game.WaitFor(f => !f.Shows("item5_t_back"), "slot 5 off");

        // Enter alone, and Esc: no. The question closes and her look stays.
        foreach (var answer in new[] { new[] { "Return" }, ["Escape"] })
        {
            game.Keys("ctrl+r");
            game.WaitFor(f => f["ResetConfirm"].Display == "flex", "the question");
            game.Keys(answer);
            var kept = game.WaitFor(f => f["ResetConfirm"].Display == "none", $"the question closed by {answer[0]}");
            Assert.False(kept.Shows("item5_t_back"), $"{answer[0]} kept the outfit");
        }

        // Tab to the tick, Enter: yes.
        game.Keys("ctrl+r");
        game.WaitFor(f => f["ResetConfirm"].Display == "flex", "the question");
        game.Keys("Tab", "Return");
        var reset = game.WaitFor(f => f["ResetConfirm"].Display == "none", "the question closed by the tick");
        Assert.True(reset.Shows("item5_t_back"), "the outfit started again");
        Assert.Equal(0, game.Terminate());
        Assert.Equal(0, Prefs(data)["countItem5_C"]);
    }

    [SkippableFact]
    public void The_window_opens_where_the_player_left_it()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var kept = Path.Combine(data, "window.json");
        using (var game = RunningGame.Start(display, data, temp.File("dump1.jsonl")))
        {
            // The --sync option waits for the window to move, not for the game to write its file,
            // so the file is polled afterwards.
            display.XDoTool("windowmove", "--sync", game.Window, "37", "21");
            var until = DateTime.UtcNow + TimeSpan.FromMinutes(1);
            // The existence check comes first, so a file not yet written is not read. The wait
            // ends after a minute at the latest.
            while (!(File.Exists(kept) && File.ReadAllText(kept).Contains("\"X\": 37", StringComparison.Ordinal)) && DateTime.UtcNow < until)
            {
                Thread.Sleep(50);
            }

            Assert.Contains("\"Y\": 21", File.ReadAllText(kept), StringComparison.Ordinal);
            Assert.Equal(0, game.Terminate());
        }

        using (var again = RunningGame.Start(display, data, temp.File("dump2.jsonl")))
        {
            var geometry = display.XDoTool("getwindowgeometry", again.Window);
            Assert.Contains("Position: 37,21", geometry, StringComparison.Ordinal);
            Assert.Equal(0, again.Terminate());
        }
    }

    private static void Move(RunningGame game, string button, string scene)
    {
        // Waiting for the new scene keeps the next click from landing on the old screen. The
        // scene's name doubles as the description of the wait.
        game.Click(button);
        game.WaitFor(f => f.Scene == scene, scene);
    }

    // The costume record of the nth Iona screen opened: its value and "Ionastats".
    private static string[] CostumeLines(RunningGame game, int nth)
    {
        // The predicate ignores the line it is given and counts over the whole output, since a
        // record of an earlier visit would match at once.
        game.WaitForOutput(_ => game.Output.Count(l => l == "info: Ionastats") >= nth, $"Iona's costume record {nth}");
        // A copy keeps the positions steady while the game may still print. With nth = 2,
        // ElementAt(1) finds the second Ionastats line, and the line just before it holds the
        // value.
        var lines = game.Output.ToList();
        var at = lines.Select((l, i) => (l, i)).Where(p => p.l == "info: Ionastats").ElementAt(nth - 1).i;
        return [lines[at - 1], lines[at]];
    }

    /// <summary>
    /// Expects a flat object of whole numbers; a value of any other kind makes the deserializer
    /// throw. The callers read it after the game has ended, when its last save is done.
    /// </summary>
    private static Dictionary<string, int> Prefs(string data) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(data, "prefs.json")))!;
}
