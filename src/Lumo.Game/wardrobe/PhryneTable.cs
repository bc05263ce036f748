using static Lumo.Game.Wardrobe.LayerTint;

namespace Lumo.Game.Wardrobe;

/// <summary>
/// Phryne: keys without a suffix, a three-look slot 5, a four-look slot 7 with a third pair of marks
/// (her screen's own routine), inverted two-pair marks, the front view first, no slot-1 log.
/// </summary>
public static class PhryneTable
{
    /// <summary>Slot 7's layers, in the order its routine tints them.</summary>
    public static readonly string[] Slot7Layers =
        ["item7_t", "item7_t_back", "item7_1_t_back", "item7_1_t", "item7_2_t", "item7_3_t_back", "item7_2_t_back"];

    public const string Flier3Up = "flier3up";
    public const string Flier3Down = "flier3down";

    public static readonly WardrobeTable Table = new(
        Character: "Phryne",
        Suffix: null,
        Slots:
        [
            Slot.Toggle(1, "item1_t", "item1_t_back"),
            Slot.Toggle(2, "item2_1_t", "item2_t", "item2_t_back", "item2_t_front_back"),
            Slot.Toggle(3, "item10_t_back", "item10_1_t"),
            Slot.Toggle(4, "item4_t", "item4_t_back"),
            Slot.Cycle(
                5,
                catchAllState: 0,
                new CycleRow(0, [Show("item5_t"), Show("item5_t_back"), Hide("item5_1_t"), Hide("item5_1_t_back")], 1),
                new CycleRow(1, [Hide("item5_t"), Hide("item5_t_back"), Show("item5_1_t"), Show("item5_1_t_back")], 2),
                new CycleRow(2, [Hide("item5_t"), Hide("item5_t_back"), Hide("item5_1_t"), Hide("item5_1_t_back")], 0)),
            Slot.Toggle(6, "item6_t", "item6_t_back"),
            new Slot(7, new CustomSlot(Slot7Layers, HighestState: 3, Marks: [Flier3Up, Flier3Down])),
            Slot.Toggle(8, "item8_t", "item8_t_back"),
            Slot.ViewSwap(backViewState: 1),
            Slot.Toggle(10, "item3_t_back", "item3_t_front_back", "item3_t"),
        ],
        Slot1Log: false,
        WingMarks: WingMarkVariant.InvertedTwoPair);
}
