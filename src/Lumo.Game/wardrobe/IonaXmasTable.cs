using static Lumo.Game.Wardrobe.LayerTint;

namespace Lumo.Game.Wardrobe;

/// <summary>Iona in her festive costume: her own keys, one-pair marks, two looks for slot 7, and the flag back.</summary>
public static class IonaXmasTable
{
    public static readonly WardrobeTable Table = new(
        Character: "Iona_xmas",
        Suffix: "Ix",
        Slots:
        [
            Slot.Toggle(1, "item1_t", "item1_t_back"),
            Slot.Toggle(2, "item2_t", "item2_t_back", "item2_small_t_back"),
            Slot.Toggle(3, "item3_t_1_back", "item3_t_front_back", "item10_t"),
            Slot.Toggle(4, "item4_t", "item4_t_back"),
            Slot.Toggle(5, "item5_t", "item5_t_back"),
            Slot.Toggle(6, "item6_t", "item6_t_back"),
            // Two looks, one of them the other slot 7 garment: state 1 swaps rather than hides.
            Slot.Cycle(
                7,
                catchAllState: 0,
                new CycleRow(1, [Show("item7_1_t_back"), Hide("item7_t"), Hide("item7_t_back")], 0),
                new CycleRow(0, [Hide("item7_1_t_back"), Show("item7_t"), Show("item7_t_back")], 1)),
            Slot.Toggle(8, "item8_t", "item8_t_back"),
            Slot.ViewSwap(backViewState: 0),
            Slot.Toggle(10, "item2_t_front_back", "item3_t_back", "item3_t"),
        ],
        Slot1Log: true,
        WingMarks: WingMarkVariant.OnePair,
        Costume: new CostumeFlag("Flag2_temple", Costumes.EverydayScene, CostumeValue: 1));
}
