/*
 * Describes May's wardrobe as one table of plain toggles and a view swap, so no slot has more than
 * two looks and no pattern rows are needed.
 */
namespace Lumo.Game.Wardrobe;

/// <summary>May: ten slots, slot 2 wearing two pairs at once, the front view first.</summary>
public static class MayTable
{
    /// <summary>
    /// Layer names do not follow slot numbers: slot 3 tints item3_t_front_back, while item3_t and
    /// item3_t_back belong to slot 10.
    /// </summary>
    public static readonly WardrobeTable Table = new(
        Character: "May",
        Suffix: "May",
        Slots:
        [
            Slot.Toggle(1, "item1_t", "item1_t_back"),
            Slot.Toggle(2, "item2_t", "item2_t_back", "item2_1_t", "item2_1_t_back"),
            Slot.Toggle(3, "item3_t_front_back", "item10_t"),
            Slot.Toggle(4, "item4_t", "item4_t_back"),
            Slot.Toggle(5, "item5_t", "item5_t_back"),
            Slot.Toggle(6, "item6_t", "item6_t_back"),
            Slot.Toggle(7, "item7_t", "item7_t_back"),
            Slot.Toggle(8, "item8_t", "item8_t_back"),
            Slot.ViewSwap(backViewState: 1),
            Slot.Toggle(10, "item3_t", "item3_t_back"),
        ],
        Slot1Log: true,
        WingMarks: WingMarkVariant.OnePair);
}
