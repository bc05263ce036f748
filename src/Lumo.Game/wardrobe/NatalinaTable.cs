/*
 * Describes Natalina's wardrobe as one table, in which slot 7 steps through three looks by the
 * successor in each row, and the other slots are toggles or the view swap.
 */
using static Lumo.Game.Wardrobe.LayerTint;

namespace Lumo.Game.Wardrobe;

/// <summary>Natalina: nine slots with no slot 1, a three-look slot 7, silent two-pair marks, the front view first.</summary>
public static class NatalinaTable
{
    /// <summary>
    /// The list starts at slot 2, and button names come from the numbers, so the gap shifts
    /// nothing. Each slot 7 row names all four item7 layers, the hidden ones too, so that no look
    /// depends on the one before it. State 2 leads back to 0.
    /// </summary>
    public static readonly WardrobeTable Table = new(
        Character: "Natalina",
        Suffix: "N",
        Slots:
        [
            Slot.Toggle(2, "item2_t", "item2_t_back", "item2_t_front_back"),
            Slot.Toggle(3, "item3_t_front_back", "item10_t", "item10_1_t"),
            Slot.Toggle(4, "item4_t", "item4_t_back"),
            Slot.Toggle(5, "item5_t", "item5_t_back"),
            Slot.Toggle(6, "item6_t", "item6_t_back"),
            // The looks go 0, 1, 2: the alternative pair, nothing, the base pair.
            Slot.Cycle(
                7,
                catchAllState: 2,
                new CycleRow(0, [Hide("item7_t"), Hide("item7_t_back"), Show("item7_1_t"), Show("item7_1_t_back")], 1),
                new CycleRow(1, [Hide("item7_t"), Hide("item7_t_back"), Hide("item7_1_t"), Hide("item7_1_t_back")], 2),
                new CycleRow(2, [Show("item7_t"), Show("item7_t_back"), Hide("item7_1_t"), Hide("item7_1_t_back")], 0)),
            Slot.Toggle(8, "item8_t", "item8_t_back"),
            Slot.ViewSwap(backViewState: 1),
            Slot.Toggle(10, "item3_t", "item3_t_back"),
        ],
        Slot1Log: false,
        WingMarks: WingMarkVariant.TwoPairSilent);
}
