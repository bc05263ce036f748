using System.Globalization;
using Lumo.Game.Wardrobe;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>
/// One case of a wardrobe screen, run on the real screen headless: values in the store, a first frame,
/// then clicks; afterwards the layers, the view, the store, the slot states, the wing marks and the log
/// lines the screen wrote. Every part is a short text so that a screen's cases read as a table:
/// <list type="bullet">
/// <item>Stored, Keys, States: "countItem7_N=4 countItem9_N=1" (Keys: "key=-" for a key never written; States by slot number: "7=0").</item>
/// <item>Clicks, Shown, Hidden: names separated by spaces.</item>
/// <item>View: "front", "back" or "" (not checked).</item>
/// <item>Marks: "ButtonItem7=1 0 0 1": the opacities of flier1up, flier1down, flier2up, flier2down (then flier3up, flier3down), "-" for a mark the button lacks.</item>
/// <item>Lines: the screen's log lines of the first frame and the clicks, separated by "|": D and U for the two wing-mark messages,
/// W:5 for the invalid-state warning of 5, anything else an info line's text. null: not checked.</item>
/// </list>
/// </summary>
public sealed record ScreenCase(
    string Scene,
    string Name,
    string Stored = "",
    string Clicks = "",
    string Shown = "",
    string Hidden = "",
    string View = "",
    string Keys = "",
    string States = "",
    string Marks = "",
    string? Lines = null)
{
    // Lines of the music behaviour that sits beside every screen; they are not the screen's.
    private static readonly string[] NotTheScreens = ["info: firststartwithmusic", "info: music dont zero"];

    public override string ToString() => $"{Scene[WardrobeTable.ScenePrefix.Length..]}: {Name}";

    public void Run()
    {
        var preferences = new MemoryPreferences();
        foreach (var (key, value) in Pairs(Stored))
        {
            preferences.Values[key] = int.Parse(value, CultureInfo.InvariantCulture);
        }

        var game = new TestGame(preferences, Scene, firstFrame: false);
        game.TakeLines();
        game.Step();
        var lines = game.TakeLines().ToList();
        foreach (var button in Words(Clicks))
        {
            game.Click(button);
            Assert.Equal(Scene, game.Scene);
        }

        lines.AddRange(game.TakeLines());
        var screen = game.Behaviour<WardrobeScreen>();

        Assert.All(Words(Shown), l => Assert.True(TestGame.IsShown(game.Element(l)), $"{this}: '{l}' is not shown"));
        Assert.All(Words(Hidden), l => Assert.True(TestGame.IsHidden(game.Element(l)), $"{this}: '{l}' is not hidden"));
        if (View.Length > 0)
        {
            var back = View == "back";
            Assert.Equal(back ? DisplayStyle.Flex : DisplayStyle.None, game.Element(WardrobeScreen.MainCharacterBack).Display);
            Assert.Equal(back ? DisplayStyle.None : DisplayStyle.Flex, game.Element(WardrobeScreen.MainCharacter).Display);
        }

        foreach (var (key, value) in Pairs(Keys))
        {
            Assert.True(value == "-" ? !preferences.Values.ContainsKey(key) : preferences.Values.GetValueOrDefault(key, int.MinValue) == int.Parse(value, CultureInfo.InvariantCulture), $"{this}: {key} holds {(preferences.Values.TryGetValue(key, out var v) ? v : "nothing")}, not {value}");
        }

        foreach (var (slot, value) in Pairs(States))
        {
            Assert.Equal(int.Parse(value, CultureInfo.InvariantCulture), screen.State(int.Parse(slot, CultureInfo.InvariantCulture)));
        }

        foreach (var (button, opacities) in Pairs(Marks))
        {
            var holder = game.Element(button);
            var marks = new[] { "flier1up", "flier1down", "flier2up", "flier2down", "flier3up", "flier3down" }
                .Select(m => holder.Query(m) is { } e ? e.Opacity.ToString(CultureInfo.InvariantCulture) : "-");
            var expected = opacities.Split(' ');
            Assert.Equal(string.Join(' ', expected), string.Join(' ', marks.Take(expected.Length)));
        }

        if (Lines is not null)
        {
            Assert.Equal(Expand(Lines), lines.Where(l => !NotTheScreens.Contains(l)));
        }
    }

    private static IEnumerable<string> Expand(string lines) =>
        lines.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(l => l switch
        {
            "D" => "info: " + WingMarks.UpVisible,
            "U" => "info: " + WingMarks.DownVisible,
            _ when l.StartsWith("W:", StringComparison.Ordinal) => "warning: " + WingMarks.InvalidState.Replace("{0}", l[2..], StringComparison.Ordinal),
            _ => "info: " + l,
        });

    private static string[] Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    // "a=1 b=2", or for marks "ButtonItem7=1 0 0 1 ButtonItem5=0 1": a value runs to the next name.
    private static IEnumerable<(string Name, string Value)> Pairs(string text)
    {
        string? name = null;
        var value = new List<string>();
        foreach (var word in Words(text))
        {
            var eq = word.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                if (name is not null)
                {
                    yield return (name, string.Join(' ', value));
                }

                name = word[..eq];
                value = [word[(eq + 1)..]];
            }
            else
            {
                value.Add(word);
            }
        }

        if (name is not null)
        {
            yield return (name, string.Join(' ', value));
        }
    }
}
