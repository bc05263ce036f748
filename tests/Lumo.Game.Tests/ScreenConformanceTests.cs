/*
 * Checks that the parts describing a wardrobe screen agree: the list in WardrobeScreens, each
 * table, the scene and its document, the store keys, the ring links and the text WardrobeFiles
 * makes. The first test opens each listed screen in a real headless game, while the others compare
 * the tables and generated text directly. The ring test first checks each link in both directions
 * and then walks from Celestine, so a broken link is reported by name before the order is
 * compared.
 */
using System.Xml.Linq;
using Lumo.Game.Checks;
using Lumo.Game.Wardrobe;
using Lumo.Platform.Assets;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>
/// Every listed wardrobe screen holds together: its scene runs its behaviour, its document has every element
/// its table names in the kind the screen needs (and the heart and the dice in its top row), its keys are
/// its own, and the ring links agree.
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
        // The class made by the list's Create must be the one the scene runs; the line above
        // checks the scene's copy, this one the list's.
        Assert.Equal(table.ClassName, entry.Create().GetType().Name);
        Assert.Same(table, screen.Table);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == "warning");

        Assert.Empty(AuthoringCheck.ScreenProblems(game.Game, table));
        Assert.All([ShellNames.Heart, ShellNames.Dice], name => Assert.IsType<Button>(game.Element(name)));

        // The heart opens the strip, and a kept outfit's small picture draws her own layers as the screen shows them.
        game.Click(ShellNames.Heart);
        // The strip has to be open before a place can be clicked, and this click keeps the current
        // outfit in the first place. Each layer is then compared with its copy by picture path,
        // tint and display, so a hidden layer must be hidden in the small picture as well.
        game.Click(WardrobeScreen.FavouritePlaces[0]);
        Assert.All(screen.FavouritePicture(0), p => Assert.Equal(
            (p.Layer.BackgroundImage?.Path, p.Layer.BackgroundImageTint, p.Layer.Display),
            (p.Copy.BackgroundImage?.Path, p.Copy.BackgroundImageTint, p.Copy.Display)));
        Assert.Equal(DisplayStyle.Flex, game.Element("FavouriteLook1").Display);
    }

    [Fact]
    public void Every_listed_screen_has_a_scene_in_the_list_and_keys_of_its_own()
    {
        var root = AssetStore.Locate(AppContext.BaseDirectory)!;
        var listed = GameAssets.Open(root, new MemoryLog()).LoadSceneList().Select(s => s.Item1).ToHashSet(StringComparer.Ordinal);
        Assert.All(WardrobeScreens.All, s => Assert.Contains(s.Table.SceneName, listed));
        Assert.Equal(WardrobeScreens.All.Count, WardrobeScreens.All.Select(s => s.Table.SceneName).Distinct().Count());

        // Keys of the whole wardrobe go into one list, so two characters sharing a key are caught
        // as well as two slots of one screen. A shared key would let one screen change the look of
        // another.
        var keys = WardrobeScreens.All.SelectMany(s => s.Table.Slots.Select(slot => s.Table.StateKey(slot.Number))).ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        // Slots must be written in rising number order: the sorted numbers have to equal the
        // numbers as they stand.
        Assert.All(WardrobeScreens.All, s => Assert.Equal(s.Table.Slots.Select(x => x.Number).Order(), s.Table.Slots.Select(x => x.Number)));
    }

    [Fact]
    public void Next_and_last_form_one_ring_of_eleven_positions_with_both_Iona_costumes_in_one()
    {
        var tables = WardrobeScreens.All.Select(s => s.Table).ToDictionary(t => t.SceneName, StringComparer.Ordinal);
        RingLinks Links(string scene) => WardrobeScreens.LinksOf(tables[scene]) ?? throw new InvalidOperationException(scene + " is not in the ring");
        // Folds the two Iona costumes into one position, so that the walk and the way back treat
        // them as a single stop.
        string Position(string scene) => scene == Costumes.FestiveScene ? Costumes.EverydayScene : scene;

        // Every link leads to a listed screen, and the screen it leads to leads back.
        foreach (var scene in tables.Keys)
        {
            var links = Links(scene);
            // Pairs each direction with its opposite: what Next leads to must name this scene as
            // its Last, and the other way round. From Karoline, both Iona scenes are looked up and
            // each must lead back to her.
            foreach (var (target, back) in new[] { (links.Next, (Func<RingLinks, RingTarget>)(l => l.Last)), (links.Last, l => l.Next) })
            {
                foreach (var other in target.Scenes)
                {
                    Assert.True(tables.ContainsKey(other), $"{scene} leads to {other}, which is not listed");
                    Assert.Contains(Position(scene), back(Links(other)).Scenes.Select(Position));
                }
            }
        }

        var walk = new List<string> { CelestineTable.Table.SceneName };
        // Follows the first scene of each Next until the start comes round again. A ring closing
        // on a later position would not reach the start and would loop without end, which the
        // check inside the loop stops at the first repeat.
        while (Position(Links(walk[^1]).Next.Scenes[0]) is var next && next != walk[0])
        {
            Assert.DoesNotContain(next, walk);
            walk.Add(next);
        }

        // The ring players know, whichever way the list is written.
        Assert.Equal(
            ["Celestine", "Natalina", "Karoline", "Iona", "Sage", "May", "Phryne", "Mirai", "Rosa", "Luna", "Elen"],
            walk.Select(s => s[WardrobeTable.ScenePrefix.Length..]));
        Assert.Equal(Links(Costumes.EverydayScene), Links(Costumes.FestiveScene));
        Assert.Equal(RingTarget.Iona, Links(KarolineTable.Table.SceneName).Next);
        Assert.Equal(RingTarget.Iona, Links(SageTable.Table.SceneName).Last);
    }

    [Fact]
    public void The_scene_and_the_panel_of_buttons_are_made_from_the_table()
    {
        var table = KarolineTable.Table;
        var scene = XElement.Parse(WardrobeFiles.SceneText(table));
        // The values are compared in the order the attributes are written, and Single also fails
        // if the scene has a second Include.
        Assert.Equal(
            ["scenes/wardrobe.xml#screen", "ui/Lumo_MainScene_Karoline.xml", "Lumo_UIMainScene_Karoline"],
            scene.Elements("Include").Single().Attributes().Select(a => a.Value));

        var panel = XElement.Parse(WardrobeFiles.SlotsText([table, PhryneTable.Table]));
        // Turns each button into "src n icon" for one character. A missing attribute becomes empty
        // text, which is why the view swap, having no number, shows two spaces in the expected
        // list.
        string[] Includes(string character) =>
        [
            .. panel.Elements("Fragment").Single(f => (string?)f.Attribute("name") == character).Element("Element")!.Elements("Include")
                .Select(i => $"{(string?)i.Attribute("src")} {(string?)i.Attribute("n")} {(string?)i.Attribute("icon")}"),
        ];

        // One button a slot, in slot order, with as many pairs of wing marks as the slot has looks to show.
        Assert.Equal(
            [
                "ui/wardrobe.xml#slot 1 art/karoline/icon_item1.svg", "ui/wardrobe.xml#slot 2 art/karoline/icon_item2.svg",
                "ui/wardrobe.xml#slot 3 art/karoline/icon_item3.svg", "ui/wardrobe.xml#slot 4 art/karoline/icon_item4.svg",
                "ui/wardrobe.xml#slot-two-pair 5 art/karoline/icon_item5.svg", "ui/wardrobe.xml#slot 6 art/karoline/icon_item6.svg",
                "ui/wardrobe.xml#slot 7 art/karoline/icon_item7.svg", "ui/wardrobe.xml#slot 8 art/karoline/icon_item8.svg",
                "ui/wardrobe.xml#view-swap  art/karoline/icon_item9.svg", "ui/wardrobe.xml#slot 10 art/karoline/icon_item10.svg",
            ],
            Includes("Karoline"));
        // Index 6 is the seventh button, slot 7, whose three visible looks call for three pairs of
        // marks.
        Assert.Equal("ui/wardrobe.xml#slot-three-pair 7 art/phryne/icon_item7.svg", Includes("Phryne")[6]);
    }
}
