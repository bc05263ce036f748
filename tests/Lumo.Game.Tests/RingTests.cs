/*
 * Clicks through the ring of characters and between Iona's costumes, checking which scene opens,
 * what is stored and whether the save comes before or after the scene request. WatchedPreferences
 * wraps a MemoryPreferences and notes the requested scene at each Save. It needs the game's world
 * to do so, so a test builds the TestGame first, then sets Game, then clicks. CostumeLines picks
 * the two log lines that show which costume a newly opened Iona screen recorded.
 */
using Lumo.Game.Wardrobe;
using Lumo.Platform;
using Lumo.Platform.Objects;

namespace Lumo.Game.Tests;

/// <summary>The character ring and Iona's two costumes, through the real screens.</summary>
public sealed class RingTests
{
    /// <summary>
    /// Two rows for each listed screen, one per direction, built from WardrobeScreens.All so that a
    /// newly listed screen is covered without a change here. Both Iona costumes are listed and each
    /// gets its own rows.
    /// </summary>
    public static TheoryData<string, string> Moves()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in WardrobeScreens.All)
        {
            data.Add(screen.Table.SceneName, WardrobeScreen.NextCharacter);
            data.Add(screen.Table.SceneName, WardrobeScreen.LastCharacter);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_ring_move_requests_the_neighbour_first_and_saves_second(string scene, string button)
    {
        var prefs = new WatchedPreferences();
        var game = new TestGame(prefs, scene);
        // The game takes the store in its constructor, so the store can learn its world only
        // afterwards. A save made before this line would be noted as null and fail the comparison
        // below.
        prefs.Game = game.Game;
        var links = WardrobeScreens.LinksOf(WardrobeScreens.ForScene(scene)!.Table)!;
        // The store is empty, and a target with two scenes then opens its first. Karoline's next
        // neighbour, for example, is Iona, and with no costume stored that means the everyday
        // scene.
        var expected = (button == WardrobeScreen.NextCharacter ? links.Next : links.Last).Scenes[0];

        game.Click(button);

        // The save ran inside the click, while the request was already made and the old screen still up.
        Assert.Equal([expected], prefs.SavedWhileRequested);
        Assert.Equal(expected, game.Scene);
    }

    [Theory]
    [InlineData(Costumes.EverydayScene, "Flag1_temple", Costumes.FestiveScene, "1")]
    [InlineData(Costumes.FestiveScene, "Flag2_temple", Costumes.EverydayScene, "0")]
    public void The_costume_flag_saves_first_and_then_opens_the_other_costume(string scene, string flag, string other, string costume)
    {
        var prefs = new WatchedPreferences();
        var game = new TestGame(prefs, scene);
        prefs.Game = game.Game;
        // The list checked below must hold a single entry after both clicks, so this slot click
        // may not save by itself. Taking the lines afterwards leaves just those of the flag click
        // for CostumeLines.
        game.Click("ButtonItem4");
        game.TakeLines();

        game.Click(flag);

        // The null means that no scene had been requested when the save ran, the reverse of a ring
        // move, where the save already sees the target.
        Assert.Equal([null], prefs.SavedWhileRequested);
        Assert.Equal(other, game.Scene);
        Assert.Equal(int.Parse(costume, System.Globalization.CultureInfo.InvariantCulture), prefs.GetInt(Costumes.XmasKey));
        Assert.Equal(["info: " + costume, "info: Ionastats"], CostumeLines(game));
    }

    /// <summary>
    /// Only a stored 1 opens the festive scene. Other values open the everyday one and are written
    /// back as 0, so a stored 5 ends as 0 in the store. The null row leaves the key out altogether.
    /// </summary>
    [Theory]
    [InlineData(null, Costumes.EverydayScene)]
    [InlineData(0, Costumes.EverydayScene)]
    [InlineData(1, Costumes.FestiveScene)]
    [InlineData(5, Costumes.EverydayScene)]
    [InlineData(-1, Costumes.EverydayScene)]
    public void Karoline_and_Sage_open_the_Iona_costume_shown_last(int? stored, string expected)
    {
        foreach (var (scene, button) in new[] { ("Lumo_MainScene_Karoline", WardrobeScreen.NextCharacter), ("Lumo_MainScene_Sage", WardrobeScreen.LastCharacter) })
        {
            var prefs = new MemoryPreferences();
            if (stored is { } value)
            {
                prefs.Values[Costumes.XmasKey] = value;
            }

            var game = new TestGame(prefs, scene);
            game.TakeLines();
            game.Click(button);

            Assert.Equal(expected, game.Scene);
            Assert.Equal(expected == Costumes.FestiveScene ? 1 : 0, prefs.Values[Costumes.XmasKey]);
            Assert.Equal(expected == Costumes.FestiveScene ? ["info: 1", "info: Ionastats"] : ["info: 0", "info: Ionastats"], CostumeLines(game));
        }
    }

    [Fact]
    public void The_ring_follows_the_costume_shown_last_and_both_costumes_have_the_same_neighbours()
    {
        var game = new TestGame(scene: "Lumo_MainScene_Karoline");
        game.Click(WardrobeScreen.NextCharacter);
        game.Click("Flag1_temple");
        Assert.Equal(Costumes.FestiveScene, game.Scene);

        // Both costumes must lead to Sage and Karoline, and coming back from either side must
        // return to the festive scene, because the stored costume decides and not the direction of
        // travel.
        game.Click(WardrobeScreen.NextCharacter);
        Assert.Equal("Lumo_MainScene_Sage", game.Scene);
        game.Click(WardrobeScreen.LastCharacter);
        Assert.Equal(Costumes.FestiveScene, game.Scene);
        game.Click(WardrobeScreen.LastCharacter);
        Assert.Equal("Lumo_MainScene_Karoline", game.Scene);
        game.Click(WardrobeScreen.NextCharacter);
        Assert.Equal(Costumes.FestiveScene, game.Scene);

        game.Click("Flag2_temple");
        game.Click(WardrobeScreen.LastCharacter);
        game.Click(WardrobeScreen.NextCharacter);
        Assert.Equal(Costumes.EverydayScene, game.Scene);
    }

    [Theory]
    [InlineData("NextCharacter")]
    [InlineData("LastCharacter")]
    public void Eleven_moves_from_Celestine_come_back_to_her_and_warn_nowhere(string button)
    {
        var game = TestGame.AtCelestine();
        var seen = new List<string>();
        for (var i = 0; i < 11; i++)
        {
            game.Click(button);
            seen.Add(game.Scene!);
        }

        Assert.Equal("Lumo_MainScene_Celestine", seen[^1]);
        // The start is not in the list, so eleven different scenes with Celestine last prove a
        // full round without a shortcut or an early return.
        Assert.Equal(11, seen.Distinct().Count());
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == "warning");
    }

    // The costume record of an Iona screen's first frame: its value and "Ionastats" (the music's own line comes earlier).
    private static IEnumerable<string> CostumeLines(TestGame game)
    {
        var lines = game.TakeLines().ToList();
        var at = lines.IndexOf("info: Ionastats");
        return at < 1 ? lines : lines[(at - 1)..(at + 1)];
    }

    /// <summary>A store in memory that notes, at each save, which scene had been asked for by then.</summary>
    private sealed class WatchedPreferences : IPreferences
    {
        private readonly MemoryPreferences inner = new();

        public GameWorld? Game { get; set; }

        public List<string?> SavedWhileRequested { get; } = [];

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public bool HasKey(string key) => inner.HasKey(key);

        public bool Save()
        {
            // Noted before the inner save, and null while Game is unset or nothing has been
            // requested.
            SavedWhileRequested.Add(Game?.RequestedScene);
            return inner.Save();
        }
    }
}
