/*
 * Describes Karoline's wardrobe as data, in one table built once. Most slots name their own
 * layers, but slots 2 and 6 hold only state rules; the Pairing rows turn their two states into one
 * pattern with the help of Look.
 */
using static Lumo.Game.Wardrobe.LayerTint;

namespace Lumo.Game.Wardrobe;

/// <summary>
/// Karoline: paired slots 2 and 6 with one look chosen from both, cycle slot 5, two-pair marks, the front
/// view first, no slot-1 log.
/// </summary>
public static class KarolineTable
{
    /// <summary>
    /// Look tints these four as one set, so they always appear and vanish together.
    /// </summary>
    private const string Item2 = "item2_t", Item2Back = "item2_t_back", Item2FrontBack = "item2_t_front_back", Item2SmallBack = "item2_small_t_back";
    /// <summary>
    /// Set one by one in each row, since they do not move together: with both slots at 1, only
    /// item6_t_back is shown.
    /// </summary>
    private const string Item6 = "item6_t", Item6Back = "item6_t_back", Item6Alt = "item6_1_t", Item6AltBack = "item6_1_t_back";

    /// <summary>
    /// A paired state advances before its row is picked. From 0 and 0, a press on slot 2 gives 1
    /// and 0, which shows item2 and hides all of item6. The four rows cover each combination once,
    /// so their order does not matter.
    /// </summary>
    public static readonly WardrobeTable Table = new(
        Character: "Karoline",
        Suffix: "k",
        Slots:
        [
            Slot.Toggle(1, "item1_t", "item1_t_back"),
            Slot.Paired(2, specialState: 0, successorOfSpecial: 1, successorOfOthers: 0),
            Slot.Toggle(3, "item3_t_front_back", "item10_t", "item10_1_t"),
            Slot.Toggle(4, "item4_t", "item4_t_back"),
            Slot.Cycle(
                5,
                catchAllState: 2,
                new CycleRow(0, [Show("item5_t"), Show("item5_t_back"), Hide("item5_1_t_back"), Hide("item5_2_t")], 1),
                new CycleRow(1, [Hide("item5_t"), Hide("item5_t_back"), Hide("item5_1_t_back"), Hide("item5_2_t")], 2),
                new CycleRow(2, [Show("item5_t"), Show("item5_t_back"), Show("item5_1_t_back"), Show("item5_2_t")], 0)),
            Slot.Paired(6, specialState: 1, successorOfSpecial: 0, successorOfOthers: 1),
            Slot.Toggle(7, "item7_t", "item7_t_back"),
            Slot.Toggle(8, "item8_t", "item8_t_back"),
            Slot.ViewSwap(backViewState: 1),
            Slot.Toggle(10, "item3_t_back", "item3_t"),
        ],
        Slot1Log: false,
        WingMarks: WingMarkVariant.TwoPair,
        // Both states are always 0 or 1 here (they are successors); the log lines are slot 6's state, then slot 2's.
        Pairing:
        [
            new PairedRow(0, 0, Look(item2: false, Hide(Item6), Hide(Item6Back), Show(Item6Alt), Show(Item6AltBack)), ["0", "0"]),
            new PairedRow(0, 1, Look(item2: false, Show(Item6), Show(Item6Back), Hide(Item6Alt), Hide(Item6AltBack)), []),
            new PairedRow(1, 0, Look(item2: true, Hide(Item6), Hide(Item6Back), Hide(Item6Alt), Hide(Item6AltBack)), ["0", "1"]),
            new PairedRow(1, 1, Look(item2: true, Hide(Item6), Show(Item6Back), Hide(Item6Alt), Hide(Item6AltBack)), ["1", "1"]),
        ]);

    /// <summary>
    /// Joins the item2 tints to the four a row passes in, so that each row settles all eight
    /// layers.
    /// </summary>
    private static LayerTint[] Look(bool item2, params LayerTint[] item6) =>
        [new(Item2, item2), new(Item2Back, item2), new(Item2FrontBack, item2), new(Item2SmallBack, item2), .. item6];
}
