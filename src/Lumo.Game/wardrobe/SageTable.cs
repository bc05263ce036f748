/*
 * Describes Sage's wardrobe as one table, in which slots 5 and 7 each step through three looks, 0
 * to 1 to 2 and round again. Slot 7 spells its patterns out, while Look builds those of slot 5.
 */
using static Lumo.Game.Wardrobe.LayerTint;

namespace Lumo.Game.Wardrobe;

/// <summary>Sage: cycle slots 5 and 7 of three looks, two-pair marks, the front view first.</summary>
public static class SageTable
{
    /// <summary>
    /// Both cycles reach state 2, so their buttons hold a second pair of marks, which the toggles
    /// lack.
    /// </summary>
    public static readonly WardrobeTable Table = new(
        Character: "Sage",
        Suffix: "S",
        Slots:
        [
            Slot.Toggle(1, "item1_t", "item1_t_back"),
            Slot.Toggle(2, "item2_t", "item2_1_t", "item2_t_back"),
            Slot.Toggle(3, "item3_t_front_back", "item10_t"),
            Slot.Toggle(4, "item4_t", "item4_t_back"),
            Slot.Cycle(
                5,
                catchAllState: 2,
                new CycleRow(0, Look(base5: false, alternative: true), 1),
                new CycleRow(1, Look(base5: false, alternative: false), 2),
                new CycleRow(2, Look(base5: true, alternative: false), 0)),
            Slot.Toggle(6, "item6_t", "item6_t_back"),
            Slot.Cycle(
                7,
                catchAllState: 2,
                new CycleRow(0, [Hide("item7_t"), Hide("item7_t_back"), Show("item7_1_t"), Show("item7_1_t_back")], 1),
                new CycleRow(1, [Hide("item7_t"), Hide("item7_t_back"), Hide("item7_1_t"), Hide("item7_1_t_back")], 2),
                new CycleRow(2, [Show("item7_t"), Show("item7_t_back"), Hide("item7_1_t"), Hide("item7_1_t_back")], 0)),
            Slot.Toggle(8, "item8_t", "item8_t_back"),
            Slot.ViewSwap(backViewState: 1),
            Slot.Toggle(10, "item3_t_back", "item3_t"),
        ],
        Slot1Log: true,
        WingMarks: WingMarkVariant.TwoPair);

    /// <summary>
    /// Gives a tint to all six slot 5 layers whatever the flags, so each row fully replaces the
    /// look before it. State 0 shows the four alternative layers, state 1 none, and state 2 the
    /// base two.
    /// </summary>
    private static LayerTint[] Look(bool base5, bool alternative) =>
    [
        new("item5_t", base5), new("item5_t_back", base5),
        new("item5_1_t_back", alternative), new("item5_1_t_small", alternative), new("item5_2_t", alternative), new("item5_3_t", alternative),
    ];
}
