using System.Text.Json;
using Lumo.Window.Tests.Support;
using static Lumo.Window.Tests.Support.InputStep;

namespace Lumo.Window.Tests;

/// <summary>
/// The same chain of presses, sent through the X server with no pause, 10 ms and 100 ms apart, ends on
/// the same screen with the same stored looks and the same log: a press made while the ring moves
/// reaches the screen that opens, once it is on screen, and none is lost or taken twice.
/// </summary>
public sealed class InputChainTests
{
    private const string Iona = "Lumo_MainScene_Iona";

    // Every step is on a screen whose elements stand where they stand on Iona's, where the chain
    // starts: the wardrobe screens share their controls, and both costumes their flag's place.
    public static TheoryData<string, InputStep[], string> Chains() => new()
    {
        {
            "ring moves by keys and clicks, each followed at once by a press on the screen it opens",
            [
                Click("ButtonItem3"), Click("Flag1_temple"), Key("4"), Key("4"), Key("Right"), Key("Right"), Key("1"),
                Click("NextCharacter"), Click("NextCharacter"), Click("ButtonItem2"), Key("Left"), Click("LastCharacter"),
                Key("Left"), Key("Left"), Click("Flag2_temple", at: "Flag1_temple"), Click("ButtonItem5"),
                Click("LastCharacter"), Key("2"), Key("Right"),
            ],
            Iona
        },
        {
            "the settings row, the focus, undo and the panel keys between ring moves",
            [
                Click("Clother"), Key("6"), Click("Clother"), Click("Music"), Key("m"), Key("Tab"), Key("Return"),
                Key("Right"), Key("Tab"), Key("Tab"), Key("shift+Tab"), Key("Return"), Key("ctrl+z"), Key("h"),
                Key("7"), Key("Left"), Key("Left"), Click("ButtonItem8"), Key("h"), Key("Right"),
                Click("NextCharacter"), Key("0"),
            ],
            "Lumo_MainScene_Sage"
        },
    };

    [SkippableTheory]
    [MemberData(nameof(Chains))]
    public void A_chain_of_presses_ends_the_same_at_any_speed(string chain, InputStep[] steps, string lastScene)
    {
        _ = chain;
        var gaps = new[] { 100, 10, 0 };
        var runs = new Outcome[gaps.Length];
        Parallel.For(0, gaps.Length, i => runs[i] = Play(steps, TimeSpan.FromMilliseconds(gaps[i])));

        var slow = runs[0];
        Assert.Equal(lastScene, slow.Scene);
        for (var i = 1; i < runs.Length; i++)
        {
            Assert.Equal(slow.Scene, runs[i].Scene);
            Assert.Equal(slow.Keys, runs[i].Keys);
            Assert.Equal(slow.Log, runs[i].Log);
            Assert.Equal(slow.Looks, runs[i].Looks);
        }
    }

    private sealed record Outcome(string Scene, string Keys, IReadOnlyList<string> Log, IReadOnlyList<string> Looks);

    private static Outcome Play(InputStep[] steps, TimeSpan gap)
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var data = temp.File("data");
        using var game = RunningGame.Start(display, data, temp.File("dump.jsonl"), args: ["--scene", Iona]);
        using (var played = game.PlayInTurn(steps, gap))
        {
            Assert.True(played.WaitForExit(TimeSpan.FromMinutes(1)), "the chain did not end");
            Assert.Equal(0, played.ExitCode);
        }

        // The close request comes after every press of the chain, and is taken after them.
        Assert.Equal(0, game.CloseWindow());
        game.CatchUp();
        var last = game.Latest;
        var keys = JsonSerializer.Serialize(JsonSerializer.Deserialize<SortedDictionary<string, int>>(File.ReadAllText(Path.Combine(data, "prefs.json"))));

        // What the screens wrote, without the lines about the window, the sound device and the run.
        var log = File.ReadAllLines(Path.Combine(data, "log.txt"))
            .Where(l => !l.StartsWith("info: window ", StringComparison.Ordinal) && !l.Contains("sound", StringComparison.Ordinal))
            .ToList();
        var looks = last.Elements.Select(e => $"{e.Where} {e.Look} {string.Join(',', e.Classes)}").ToList();
        return new Outcome(last.Scene, keys, log, looks);
    }
}
