using Lumo.Game.Wardrobe;
using Lumo.Platform.Assets;
using Lumo.Platform.Ui;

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

        var problems = new List<string>();
        void Need(bool condition, string problem)
        {
            if (!condition)
            {
                problems.Add(problem);
            }
        }

        foreach (var name in new[] { WardrobeScreen.MainCharacter, WardrobeScreen.MainCharacterBack, "ButtonsFolder", "Music", "Music_Back", "Clother", "Logo" })
        {
            Need(game.Find(name) is not null, $"no element '{name}'");
        }

        foreach (var name in new[] { WardrobeScreen.NextCharacter, WardrobeScreen.LastCharacter })
        {
            Need(game.Find(name) is Button, $"'{name}' is not a button");
        }

        if (table.Costume is { } costume)
        {
            Need(game.Find(costume.ButtonName) is Button, $"the costume flag '{costume.ButtonName}' is not a button");
        }

        foreach (var layer in table.Layers)
        {
            var element = game.Find(layer);
            Need(element is not null, $"no layer '{layer}'");
            Need(element is null || (!element.Pickable && element.BackgroundImage is not null), $"layer '{layer}' takes presses or has no picture");
            Need(element is null || IsInside(element, WardrobeScreen.MainCharacter) != IsInside(element, WardrobeScreen.MainCharacterBack), $"layer '{layer}' is not in exactly one view");
        }

        for (var number = 1; number <= 10; number++)
        {
            var slot = table.SlotOf(number);
            var button = game.Find("ButtonItem" + number);
            if (slot is null)
            {
                // A slot the screen lacks draws no button at all; its place stays empty.
                Need(button is null, $"'ButtonItem{number}' is drawn for a slot the screen does not have");
                continue;
            }

            Need(button is Button && IsInside(button, "ButtonsFolder"), $"'{slot.ButtonName}' is not a button of the panel");
            if (button is null)
            {
                continue;
            }

            var expected = new List<string>();
            if (slot.HasWingMarks)
            {
                expected.AddRange([WingMarks.Flier1Up, WingMarks.Flier1Down]);
                if (slot.HighestState >= 2)
                {
                    expected.AddRange([WingMarks.Flier2Up, WingMarks.Flier2Down]);
                }

                if (slot.Kind is CustomSlot custom)
                {
                    expected.AddRange(custom.Marks);
                }

                Need(game.Find(slot.FeedbackTarget!) is { } target && IsInside(target, slot.ButtonName), $"no press-feedback target '{slot.FeedbackTarget}' in '{slot.ButtonName}'");
            }

            var marks = Descendants(button).Select(e => e.Name).Where(n => n?.StartsWith("flier", StringComparison.Ordinal) == true).Order(StringComparer.Ordinal);
            Need(marks.SequenceEqual(expected.Order(StringComparer.Ordinal)), $"'{slot.ButtonName}' holds the marks [{string.Join(", ", marks)}], not [{string.Join(", ", expected.Order(StringComparer.Ordinal))}]");
        }

        Assert.Empty(problems);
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

    private static bool IsInside(Element element, string ancestor)
    {
        for (var e = element.Parent; e is not null; e = e.Parent)
        {
            if (e.Name == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static IEnumerable<Element> Descendants(Element element) =>
        element.Children.SelectMany(c => Descendants(c).Prepend(c));
}
