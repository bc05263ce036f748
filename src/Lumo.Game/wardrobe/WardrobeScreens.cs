using Lumo.Game.Behaviours;

namespace Lumo.Game.Wardrobe;

/// <summary>
/// Every wardrobe screen of the game, in the order of the ring: the one place a character joins the game.
/// The catalog registers the behaviours from here, the game's files make each screen's scene and panel
/// from here, and each screen's arrows lead to the screens beside it here. Screens with costumes (Iona's
/// two) stand next to each other and take one place of the ring, which opens the costume shown last.
/// </summary>
public static class WardrobeScreens
{
    public static readonly IReadOnlyList<WardrobeScreenEntry> All =
    [
        new(CelestineTable.Table, () => new Lumo_UIMainScene_Celestine()),
        new(NatalinaTable.Table, () => new Lumo_UIMainScene_Natalina()),
        new(KarolineTable.Table, () => new Lumo_UIMainScene_Karoline()),
        new(IonaTable.Table, () => new Lumo_UIMainScene_Iona()),
        new(IonaXmasTable.Table, () => new Lumo_UIMainScene_Iona_xmas()),
        new(SageTable.Table, () => new Lumo_UIMainScene_Sage()),
        new(MayTable.Table, () => new Lumo_UIMainScene_May()),
        new(PhryneTable.Table, () => new Lumo_UIMainScene_Phryne()),
        new(MiraiTable.Table, () => new Lumo_UIMainScene_Mirai()),
        new(RosaTable.Table, () => new Lumo_UIMainScene_Rosa()),
        new(LunaTable.Table, () => new Lumo_UIMainScene_Luna()),
        new(ElenTable.Table, () => new Lumo_UIMainScene_Elen()),
    ];

    private static readonly Dictionary<string, RingLinks> Links = RingOf(All.Select(s => s.Table).ToList());

    /// <summary>Whether a favourite of a screen (by its character) may keep this look of this slot: she has the slot, and it shows the look.</summary>
    public static bool Knows(string character, int slot, int look) =>
        All.FirstOrDefault(s => s.Table.Character == character)?.Table.SlotOf(slot) is { } found && found.Looks.Contains(look);

    public static WardrobeScreenEntry? ForScene(string scene) => All.FirstOrDefault(s => s.Table.SceneName == scene);

    /// <summary>Where a screen's arrows lead; null for a screen that is not in the ring.</summary>
    public static RingLinks? LinksOf(WardrobeTable table) =>
        Links.TryGetValue(table.SceneName, out var links) && ReferenceEquals(ForScene(table.SceneName)?.Table, table) ? links : null;

    // The places of the ring: a screen each, but a run of costume screens is one place.
    private static Dictionary<string, RingLinks> RingOf(List<WardrobeTable> tables)
    {
        var places = new List<List<WardrobeTable>>();
        foreach (var table in tables)
        {
            if (table.Costume is not null && places.Count > 0 && places[^1][0].Costume is not null)
            {
                places[^1].Add(table);
            }
            else
            {
                places.Add([table]);
            }
        }

        static RingTarget Target(List<WardrobeTable> place) => place.Count > 1 ? RingTarget.Iona : RingTarget.Scene(place[0].SceneName);

        var links = new Dictionary<string, RingLinks>(StringComparer.Ordinal);
        for (var i = 0; i < places.Count; i++)
        {
            var next = Target(places[(i + 1) % places.Count]);
            var last = Target(places[(i + places.Count - 1) % places.Count]);
            foreach (var table in places[i])
            {
                links[table.SceneName] = new RingLinks(next, last);
            }
        }

        return links;
    }
}
