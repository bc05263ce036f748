namespace Lumo.Game.Wardrobe;

/// <summary>
/// Rosa: paired slots 2 and 6 choosing one of four outfits, several layers driven across slots, two-pair
/// marks, the front view first, no slot-1 log.
/// </summary>
public static class RosaTable
{
    public const string EverythingOn = "когда все включено";
    public const string BraOnly = "только лифчик";
    public const string EverythingOff = "когда все выключено";
    public const string ArmourOnly = "только броня";

    // The layers the paired slots tint, in order (declared before the table, which reads them).
    private static readonly string[] PairedLayers =
    [
        "item2_t", "item2_t_front_back", "item2_full", "item2_full_back", "itempr3_t", "item6_t", "item6_t_back",
        "item6_1_t", "item6_1_t_back", "item6_2_t", "item6_without_t_back",
    ];

    public static readonly WardrobeTable Table = new(
        Character: "Rosa",
        Suffix: "r",
        Slots:
        [
            Slot.Toggle(1, "item1_t", "item1_t_back"),
            Slot.Paired(2, specialState: 1, successorOfSpecial: 0, successorOfOthers: 1),
            Slot.Toggle(3, "itempr3", "itempr1_t", "item10_t", "item10_1_t", "item10_2_t", "item3_t_back", "item5_2_t"),
            Slot.Toggle(4, "item4_t", "item4_t_back"),
            Slot.Toggle(5, "item5_t", "item5_t_back", "item1_1_t"),
            Slot.Paired(6, specialState: 1, successorOfSpecial: 0, successorOfOthers: 1),
            Slot.Toggle(7, "itempr2", "item7_t", "item7_t_back"),
            Slot.Toggle(8, "item8_t", "item8_t_back"),
            Slot.ViewSwap(backViewState: 1),
            Slot.Toggle(10, "item10_back", "item3_t", "item3_1_t"),
        ],
        Slot1Log: false,
        WingMarks: WingMarkVariant.TwoPair,
        // The fields after the advance: 1 means the item is worn. Slot 2 is the bra, slot 6 the armour.
        Pairing:
        [
            new PairedRow(1, 1, Outfit("SSHHSSSSSSS"), [EverythingOn]),
            new PairedRow(1, 0, Outfit("SHSSHHHHHHH"), [BraOnly]),
            new PairedRow(0, 0, Outfit("HHHHHHHHHHH"), [EverythingOff]),
            new PairedRow(null, null, Outfit("HSHHSSSHHHH"), [ArmourOnly]),
        ]);

    /// <summary>One outfit: S (shown) or H (hidden) for each paired layer in turn.</summary>
    private static LayerTint[] Outfit(string looks) => [.. PairedLayers.Select((layer, i) => new LayerTint(layer, looks[i] == 'S'))];
}
