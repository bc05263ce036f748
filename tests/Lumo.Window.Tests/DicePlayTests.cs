/*
 * Plays the dice in a running game with a fixed seed, then rolls an OutfitDice with the same seed
 * in the test and compares the result with prefs.json. The game is closed before the file is read.
 * LayersLook reduces a dumped frame to one string, which the test uses to tell when a roll or an
 * undo has reached the screen.
 */
using System.Text.Json;
using Lumo.Game.Wardrobe;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

/// <summary>The surprise outfit in a real X window, with real clicks and keys and a fixed seed: the keys it writes to disk.</summary>
public sealed class DicePlayTests
{
    private const int Seed = 4711;

    [SkippableTheory]
    [InlineData("click Dice|key d", 2)]
    [InlineData("click Dice|key d|key ctrl+z", 1)]
    public void The_dice_and_D_write_the_outfits_the_seed_gives_and_undo_takes_the_last_back(string steps, int outfitsKept)
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var table = KarolineTable.Table;
        using var game = RunningGame.Start(
            display,
            data,
            temp.File("dump.jsonl"),
            args: ["--scene", table.SceneName],
            environment: new Dictionary<string, string?> { [OutfitDice.SeedVariable] = $"{Seed}" });

        // Each step changes her whole look in one frame; undo brings back the one before.
        var looks = new List<string> { LayersLook(game.Latest) };
        foreach (var step in steps.Split('|'))
        {
            var (how, what) = (step.Split(' ')[0], step.Split(' ')[1]);
            if (how == "click")
            {
                game.Click(what);
            }
            else
            {
                game.Keys(what);
            }

            if (what == "ctrl+z")
            {
                looks.RemoveAt(looks.Count - 1);
                game.WaitFor(f => LayersLook(f) == looks[^1], "the look before the last roll");
            }
            else
            {
                var before = looks[^1];
                looks.Add(LayersLook(game.WaitFor(f => LayersLook(f) != before, $"a new outfit after {step}")));
            }
        }

        Assert.Equal(0, game.CloseWindow());

        // What the seed gives from a first run's outfit (every slot in state 0), roll after roll.
        var slots = table.Slots.Where(s => s.Kind is not ViewSwapSlot).ToList();
        var dice = new OutfitDice(Seed);
        var outfit = new int[slots.Count];
        for (var roll = 0; roll < outfitsKept; roll++)
        {
            // Each roll depends on the outfit before it, so the result goes into a fresh array and
            // then becomes the input of the next roll.
            var next = new int[slots.Count];
            Assert.True(dice.Roll([.. slots.Select(s => s.Looks)], outfit, next));
            outfit = next;
        }

        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(data, "prefs.json")))!;
        // Comparing "key=state" strings makes a failure name the slot that differs.
        Assert.Equal(
            slots.Select((s, i) => $"{table.StateKey(s.Number)}={outfit[i]}"),
            slots.Select(s => $"{table.StateKey(s.Number)}={saved[table.StateKey(s.Number)]}"));
        Assert.Equal(0, saved[table.StateKey(9)]);
        Assert.DoesNotContain(game.Output, l => l.StartsWith("warning: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Names and looks are joined in the order of the dump, so a change in any layer changes the
    /// string.
    /// </summary>
    private static string LayersLook(DumpFrame frame) => string.Join(' ', frame.Elements.Where(e => e.IsLayer).Select(e => $"{e.Name}:{e.Look}"));
}
