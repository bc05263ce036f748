using Lumo.Game.Behaviours;

namespace Lumo.Game.Wardrobe;

/// <summary>One wardrobe screen: its table and the behaviour that runs it.</summary>
public sealed record WardrobeScreenEntry(WardrobeTable Table, Func<WardrobeScreen> Create);

/// <summary>
/// Every wardrobe screen of the game, in the order of the ring. The catalog registers the behaviours from
/// here, and the conformance tests check each screen's scene, document and ring links against it.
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

    public static WardrobeScreenEntry? ForScene(string scene) => All.FirstOrDefault(s => s.Table.SceneName == scene);
}
