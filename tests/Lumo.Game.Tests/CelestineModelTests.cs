using CsCheck;
using Lumo.Platform.Preferences;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>
/// Random runs of clicks, ring moves, revisits and restarts against a small model of what the player
/// should see: each item is worn or off, she faces front or back, and what was saved survives a restart.
/// </summary>
public sealed class CelestineModelTests
{
    // Written out again here, apart from the game's own table, so the two can disagree.
    private static readonly string[][] SlotLayers =
    [
        [],
        ["item1_t", "item1_t_back"],
        ["item2_t", "item2_t_back", "item2_t_front_back", "item2_small_t_back"],
        ["item3_t_front_back", "item10_t"],
        ["item4_t", "item4_t_back"],
        ["item5_t", "item5_t_back"],
        ["item6_t", "item6_t_back"],
        ["item7_t", "item7_t_back"],
        ["item8_t", "item8_t_back"],
        [],
        ["item3_t_back", "item3_t"],
    ];

    private const int Next = 11;
    private const int Revisit = 12;
    private const int Restart = 13;

    [Fact]
    public void The_screen_follows_the_model_through_clicks_moves_and_restarts()
    {
        Gen.Int[1, 13].Array[1, 40].Sample(
            operations =>
            {
                var folder = Directory.CreateTempSubdirectory("lumo-model-").FullName;
                try
                {
                    Run(folder, operations);
                }
                finally
                {
                    Directory.Delete(folder, recursive: true);
                }
            },
            iter: 60,
            threads: 1);
    }

    private static void Run(string folder, int[] operations)
    {
        // The model: off[n] for the toggles, back for the view; saved is what a restart brings back.
        var off = new bool[11];
        var back = true;
        var savedOff = new bool[11];
        var savedBack = true;
        var store = PreferencesStore.Open(folder, new MemoryLog());
        var game = TestGame.AtCelestine(store);
        Check(game, off, back);

        foreach (var op in operations)
        {
            switch (op)
            {
                case <= 10:
                    game.Click("ButtonItem" + op);
                    if (op == 9)
                    {
                        back = !back;
                    }
                    else
                    {
                        off[op] = !off[op];
                    }

                    break;
                case Next:
                    // To Natalina and straight back: both moves save, and the looks come back as left.
                    game.Click("NextCharacter");
                    Assert.Equal("Lumo_MainScene_Natalina", game.Scene);
                    game.Click("LastCharacter");
                    Array.Copy(off, savedOff, off.Length);
                    savedBack = back;
                    break;
                case Revisit:
                    game.Game.LoadScene("Lumo_MainScene_Celestine");
                    game.Step(2);
                    break;
                case Restart:
                    // An abrupt end: only what a save made durable comes back.
                    store.Dispose();
                    store = PreferencesStore.Open(folder, new MemoryLog());
                    game = TestGame.AtCelestine(store);
                    Array.Copy(savedOff, off, off.Length);
                    back = savedBack;
                    break;
            }

            Check(game, off, back);
        }

        store.Dispose();
    }

    private static void Check(TestGame game, bool[] off, bool back)
    {
        for (var slot = 1; slot <= 10; slot++)
        {
            foreach (var layer in SlotLayers[slot])
            {
                Assert.Equal(off[slot], TestGame.IsHidden(game.Element(layer)));
                Assert.Equal(!off[slot], TestGame.IsShown(game.Element(layer)));
            }

            var stored = game.Preferences.GetInt($"countItem{slot}_C", -99);
            Assert.Equal(slot == 9 ? (back ? 0 : 1) : (off[slot] ? 1 : 0), stored);
        }

        Assert.Equal(back ? DisplayStyle.Flex : DisplayStyle.None, game.Element("MainCharacter_back").Display);
        Assert.Equal(back ? DisplayStyle.None : DisplayStyle.Flex, game.Element("MainCharacter").Display);
    }
}
