/*
 * Describes Mirai's wardrobe as one table, in which slot 7 alone needs pattern rows because it has
 * three looks; the other slots are toggles and the view swap.
 */
using static Lumo.Game.Wardrobe.LayerTint;

namespace Lumo.Game.Wardrobe;

/// <summary>Mirai: nine slots with no slot 5, a three-look slot 7 and the four-state marks.</summary>
public static class MiraiTable
{
    /// <summary>
    /// Slots are known by their number, not their place in the list: slot 6 stands fifth, and its
    /// button is still ButtonItem6. Slot 7's highest state is 2, which gives its button the second
    /// pair of marks. Its Looks come out in row order, 0, 2, 1.
    /// </summary>
    public static readonly WardrobeTable Table = new(
        Character: "Mirai",
        Suffix: "Mirai",
        Slots:
        [
            Slot.Toggle(1, "item1_t", "item1_t_back"),
            Slot.Toggle(2, "item2_t", "item2_t_back", "item2_1_t", "item2_1_t_back"),
            Slot.Toggle(3, "item3_t_front_back", "item10_t"),
            Slot.Toggle(4, "item4_t", "item4_t_back"),
            Slot.Toggle(6, "item6_t", "item6_t_back"),
            // The looks go 0, 2, 1: the alternative pair, nothing, the base pair.
            Slot.Cycle(
                7,
                catchAllState: 0,
                new CycleRow(0, [Show("item7_1_t"), Show("item7_1_t_back"), Hide("item7_t"), Hide("item7_t_back")], 2),
                new CycleRow(2, [Hide("item7_1_t"), Hide("item7_1_t_back"), Hide("item7_t"), Hide("item7_t_back")], 1),
                new CycleRow(1, [Hide("item7_1_t"), Hide("item7_1_t_back"), Show("item7_t"), Show("item7_t_back")], 0)),
            Slot.Toggle(8, "item8_t", "item8_t_back"),
            Slot.ViewSwap(backViewState: 1),
            Slot.Toggle(10, "item3_t", "item3_t_back"),
        ],
        Slot1Log: true,
        WingMarks: WingMarkVariant.FourStateTwoPair);
}
