namespace Lumo.Game.Wardrobe;

/// <summary>Elen: ten slots, nine toggles with silent marks and several layers crossed between slots.</summary>
public static class ElenTable
{
    public static readonly WardrobeTable Table = new(
        Character: "Elen",
        Suffix: "E",
        Slots:
        [
            Slot.Toggle(1, "item1_t", "item1_t_back"),
            Slot.Toggle(2, "item2_i_t", "item2_t", "item2_t_back", "item2_t_front_back"),
            Slot.Toggle(3, "item3_t_back", "item10_t"),
            Slot.Toggle(4, "item5_t_back", "item4_t"),
            // "item6_t_back" belongs to slots 5 and 6 both: the one applied last decides it.
            Slot.Toggle(5, "item5_t", "item6_t_back"),
            Slot.Toggle(6, "item6_t", "item6_t_back"),
            Slot.Toggle(7, "item7_t", "item7_t_back"),
            Slot.Toggle(8, "item8_t", "item8_t_back"),
            Slot.ViewSwap(backViewState: 1),
            Slot.Toggle(10, "item3_t", "item4_t_back"),
        ],
        Slot1Log: true,
        WingMarks: WingMarkVariant.OnePairSilent);
}
