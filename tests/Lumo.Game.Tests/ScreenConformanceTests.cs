using Lumo.Game.Checks;
using Lumo.Game.Wardrobe;
using Lumo.Platform.Assets;

namespace Lumo.Game.Tests;

/// <summary>
/// Every listed wardrobe screen holds together: its scene runs its behaviour, its document has every element
/// its table names in the kind the screen needs, its keys are its own, and the ring links agree.
/// </summary>
public sealed class ScreenConformanceTests
{
    public static TheoryData<string> Screens() => [.. WardrobeScreens.All.Select(s => s.Table.SceneName)];

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_scene_runs_the_listed_behaviour_over_a_document_with_every_element_it_names(string scene)
    {
        var entry = WardrobeScreens.ForScene(scene)!;
        var table = entry.Table;
        var game = new TestGame(scene: scene);

        Assert.Equal(scene, game.Scene);
        var screen = Assert.Single(game.Game.Objects.SelectMany(o => o.Behaviours).OfType<WardrobeScreen>());
        Assert.Equal(table.ClassName, screen.GetType().Name);
        Assert.Equal(table.ClassName, entry.Create().GetType().Name);
        Assert.Same(table, screen.Table);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == "warning");

        Assert.Empty(AuthoringCheck.ScreenProblems(game.Game, table));
    }

    [Fact]
    public void Every_listed_screen_has_a_scene_in_the_list_and_keys_of_its_own()
    {
        var root = AssetStore.Locate(AppContext.BaseDirectory)!;
        var listed = new AssetStore(root, new MemoryLog()).LoadSceneList().Select(s => s.Item1).ToHashSet(StringComparer.Ordinal);
        Assert.All(WardrobeScreens.All, s => Assert.Contains(s.Table.SceneName, listed));
        Assert.Equal(WardrobeScreens.All.Count, WardrobeScreens.All.Select(s => s.Table.SceneName).Distinct().Count());

        var keys = WardrobeScreens.All.SelectMany(s => s.Table.Slots.Select(slot => s.Table.StateKey(slot.Number))).ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        Assert.All(WardrobeScreens.All, s => Assert.Equal(s.Table.Slots.Select(x => x.Number).Order(), s.Table.Slots.Select(x => x.Number)));
    }

    [Fact]
    public void Next_and_last_form_one_ring_of_eleven_positions_with_both_Iona_costumes_in_one()
    {
        var tables = WardrobeScreens.All.Select(s => s.Table).ToDictionary(t => t.SceneName, StringComparer.Ordinal);
        string Position(string scene) => scene == Costumes.FestiveScene ? Costumes.EverydayScene : scene;

        // Every link leads to a listed screen, and the screen it leads to leads back.
        foreach (var table in tables.Values)
        {
            foreach (var (target, back) in new[] { (table.Next, (Func<WardrobeTable, RingTarget>)(t => t.Last)), (table.Last, t => t.Next) })
            {
                foreach (var scene in target.Scenes)
                {
                    Assert.True(tables.ContainsKey(scene), $"{table.SceneName} leads to {scene}, which is not listed");
                    Assert.Contains(Position(table.SceneName), back(tables[scene]).Scenes.Select(Position));
                }
            }
        }

        var walk = new List<string> { CelestineTable.Table.SceneName };
        while (true)
        {
            var next = Position(tables[walk[^1]].Next.Scenes[0]);
            if (next == walk[0])
            {
                break;
            }

            Assert.DoesNotContain(next, walk);
            walk.Add(next);
        }

        Assert.Equal(11, walk.Count);
        Assert.Equal(tables.Keys.Select(Position).Distinct().Order(StringComparer.Ordinal), walk.Order(StringComparer.Ordinal));
        Assert.Equal(tables[Costumes.EverydayScene].Next, tables[Costumes.FestiveScene].Next);
        Assert.Equal(tables[Costumes.EverydayScene].Last, tables[Costumes.FestiveScene].Last);
    }
}
