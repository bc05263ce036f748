/*
 * Describes Iona's everyday screen as data: which layers each of ten slots drives, and how. Slot
 * numbers and layer names do not always agree: slot 3 drives item10_t, while slot 10 drives
 * item3_t, item3_t_back and item2_t_front_back.
 */
using static Lumo.Game.Wardrobe.LayerTint;

namespace Lumo.Game.Wardrobe;

/// <summary>Iona in her everyday costume: cycle slots 5 and 7, two-pair marks and the flag to her festive costume.</summary>
public static class IonaTable
{
    /// <summary>
    /// Every cycle row lists all four of its slot's layers, so a look does not depend on the one
    /// before it. Slot 5 in state 0 shows the item5_1 and item5_2 layers, state 1 hides all four,
    /// state 2 shows the plain pair and leads back to 0. An unlisted state such as 7 takes row 2.
    /// </summary>
    public static readonly WardrobeTable Table = new(
        Character: "Iona",
        Suffix: "I",
        Slots:
        [
            Slot.Toggle(1, "item1_back_t", "item1_t", "item1_t_back"),
            Slot.Toggle(2, "item2_t", "item2_t_back", "item2_small_t_back"),
            Slot.Toggle(3, "item3_t_1_back", "item3_t_front_back", "item10_t"),
            Slot.Toggle(4, "item4_t", "item4_t_back"),
            Slot.Cycle(
                5,
                catchAllState: 2,
                new CycleRow(0, [Show("item5_1_t_back"), Show("item5_2_t"), Hide("item5_t"), Hide("item5_t_back")], 1),
                new CycleRow(1, [Hide("item5_1_t_back"), Hide("item5_2_t"), Hide("item5_t"), Hide("item5_t_back")], 2),
                new CycleRow(2, [Hide("item5_1_t_back"), Hide("item5_2_t"), Show("item5_t"), Show("item5_t_back")], 0)),
            Slot.Toggle(6, "item6_t", "item6_t_back"),
            Slot.Cycle(
                7,
                catchAllState: 2,
                new CycleRow(0, [Show("item7_1_t"), Show("item7_1_t_back"), Hide("item7_t"), Hide("item7_t_back")], 1),
                new CycleRow(1, [Hide("item7_1_t"), Hide("item7_1_t_back"), Hide("item7_t"), Hide("item7_t_back")], 2),
                new CycleRow(2, [Hide("item7_1_t"), Hide("item7_1_t_back"), Show("item7_t"), Show("item7_t_back")], 0)),
            Slot.Toggle(8, "item8_t", "item8_t_back"),
            Slot.ViewSwap(backViewState: 0),
            Slot.Toggle(10, "item2_t_front_back", "item3_t_back", "item3_t"),
        ],
        Slot1Log: true,
        WingMarks: WingMarkVariant.TwoPair,
        Costume: new CostumeFlag("Flag1_temple", Costumes.FestiveScene, CostumeValue: 0));
}
