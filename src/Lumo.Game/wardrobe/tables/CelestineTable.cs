/*
 * Holds the fixed data that the shared wardrobe screen reads to wire, restore and store
 * Celestine's slots; the suffix keys them, so slot 3 is stored under "countItem3_C".
 */
namespace Lumo.Game.Wardrobe;

/// <summary>Celestine: ten slots, nine toggles and the view swap with the back view first.</summary>
public static class CelestineTable
{
    /// <summary>
    /// Layer names do not follow slot numbers: slot 3 holds "item10_t", while slot 10 holds
    /// "item3_t" and "item3_t_back". Slots are restored in list order, and changing the suffix or a
    /// number leaves saved states under keys no longer read.
    /// </summary>
    public static readonly WardrobeTable Table = new(
        Character: "Celestine",
        Suffix: "C",
        Slots:
        [
            new Slot(1, new ToggleSlot(["item1_t", "item1_t_back"])),
            new Slot(2, new ToggleSlot(["item2_t", "item2_t_back", "item2_t_front_back", "item2_small_t_back"])),
            new Slot(3, new ToggleSlot(["item3_t_front_back", "item10_t"])),
            new Slot(4, new ToggleSlot(["item4_t", "item4_t_back"])),
            new Slot(5, new ToggleSlot(["item5_t", "item5_t_back"])),
            new Slot(6, new ToggleSlot(["item6_t", "item6_t_back"])),
            new Slot(7, new ToggleSlot(["item7_t", "item7_t_back"])),
            new Slot(8, new ToggleSlot(["item8_t", "item8_t_back"])),
            new Slot(9, new ViewSwapSlot(BackViewState: 0)),
            new Slot(10, new ToggleSlot(["item3_t_back", "item3_t"])),
        ],
        Slot1Log: true,
        WingMarks: WingMarkVariant.OnePair,
        Next: RingTarget.Scene("Lumo_MainScene_Natalina"),
        Last: RingTarget.Scene("Lumo_MainScene_Elen"));
}
