using System.Text.Json;
using Lumo.Game;
using Lumo.Game.Wardrobe;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

/// <summary>The heart's favourites played in a real X window with real clicks and keys, and a restart.</summary>
public sealed class FavouritesPlayTests
{
    private const string Karoline = "Lumo_MainScene_Karoline";

    [SkippableFact]
    public void Two_outfits_kept_on_Karoline_one_put_back_and_both_found_after_a_restart()
    {
        using var display = VirtualDisplay.Start();
        using var temp = new TempFolder();
        var data = temp.File("data");

        using (var game = RunningGame.Start(display, data, temp.File("dump1.jsonl"), args: ["--scene", Karoline]))
        {
            // Her first-run look kept in place 1 with the mouse; a press outside the strip only closes it.
            game.Click(ShellNames.Heart);
            game.WaitFor(f => f[WardrobeScreen.Favourites].Display == "flex", "the strip opened by the heart");
            game.Click("Favourite1");
            game.WaitFor(f => f["FavouriteLook1"].Display == "flex", "her look kept in place 1");
            game.Click("ButtonItem3");
            var closed = game.WaitFor(f => f[WardrobeScreen.Favourites].Display == "none", "the strip closed by a press outside it");
            Assert.True(closed.Shows("item10_t"), "the press outside did not work the item button under it");

            // Changed, and kept in place 2 with the keys alone: F opens the strip with its ring on place 1, Tab and Enter.
            game.Keys("1");
            game.WaitFor(f => !f.Shows("item1_t"), "slot 1 off");
            game.Keys("f", "Tab", "Return");
            game.WaitFor(f => f["FavouriteLook2"].Display == "flex", "the second look kept in place 2");
            game.Keys("Escape");
            game.WaitFor(f => f[WardrobeScreen.Favourites].Display == "none", "the strip closed by Esc");
            game.Keys("4");
            game.WaitFor(f => !f.Shows("item4_t"), "slot 4 off");

            // Place 1 put back by its number key: her first-run look, the strip closed.
            game.Keys("f", "1");
            var back = game.WaitFor(f => f[WardrobeScreen.Favourites].Display == "none", "place 1 put on");
            Assert.True(back.Shows("item1_t") && back.Shows("item4_t"), "the look of place 1 is on");
            Assert.Equal(0, game.CloseWindow());
        }

        // The keys on disk are hers as ever, at her first-run look; the outfits are in a file of their own.
        var prefs = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(data, "prefs.json")))!;
        var keys = KarolineTable.Table.Slots.Select(s => KarolineTable.Table.StateKey(s.Number)).ToList();
        Assert.All(prefs.Keys, k => Assert.True(keys.Contains(k) || k is "musicCount" or "clotherCount", $"{k} in prefs.json"));
        Assert.All(keys, k => Assert.Equal(0, prefs[k]));
        using (var outfits = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "outfits.json"))))
        {
            var places = outfits.RootElement.GetProperty("outfits").GetProperty("Karoline");
            Assert.Equal(0, places[0].GetProperty("1").GetInt32());
            Assert.Equal(1, places[1].GetProperty("1").GetInt32());
            Assert.Equal(JsonValueKind.Null, places[2].ValueKind);
        }

        using var again = RunningGame.Start(display, data, temp.File("dump2.jsonl"), args: ["--scene", Karoline]);
        var restarted = again.Latest;
        Assert.Equal(["flex", "flex", "none"], new[] { "FavouriteLook1", "FavouriteLook2", "FavouriteLook3" }.Select(n => restarted[n].Display));
        again.Keys("f", "2");
        again.WaitFor(f => f[WardrobeScreen.Favourites].Display == "none" && !f.Shows("item1_t") && f.Shows("item4_t"), "place 2 put on after the restart");
        Assert.Equal(0, again.Terminate());
    }
}
