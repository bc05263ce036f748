namespace Lumo.Game.Wardrobe;

/// <summary>Luna: nine slots with no slot 2 (her slot 3 wears the "item2" layers), the front view first.</summary>
public static class LunaTable
{
    public static readonly WardrobeTable Table = new(
        Character: "Luna",
        Suffix: "L",
        Slots:
        [
            Slot.Toggle(1, "item1_t", "item1_t_back"),
            Slot.Toggle(3, "item2_t", "item2_t_back"),
            Slot.Toggle(4, "item4_t", "item4_t_back"),
            Slot.Toggle(5, "item5_t", "item5_t_back"),
            Slot.Toggle(6, "item6_t", "item6_t_back"),
            Slot.Toggle(7, "item7_t", "item7_t_back"),
            Slot.Toggle(8, "item8_t", "item8_t_back"),
            Slot.ViewSwap(backViewState: 1),
            Slot.Toggle(10, "item3_t_back", "item3_t"),
        ],
        Slot1Log: true,
        WingMarks: WingMarkVariant.OnePair);
}
