namespace Lumo.Game.Wardrobe;

/// <summary>
/// Everything that sets one character's screen apart: the key suffix, the existing slots and their kinds,
/// whether slot 1 writes the slot-1 log, the wing-mark variant, the costume flag and the looks of paired
/// slots. Her place in the ring is her place in <see cref="WardrobeScreens.All"/>.
/// </summary>
public sealed record WardrobeTable(
    string Character,
    string? Suffix,
    IReadOnlyList<Slot> Slots,
    bool Slot1Log,
    WingMarkVariant WingMarks,
    CostumeFlag? Costume = null,
    IReadOnlyList<PairedRow>? Pairing = null)
{
    public const string ScenePrefix = "Lumo_MainScene_";

    public const string ClassPrefix = "Lumo_UIMainScene_";

    /// <summary>"Lumo_MainScene_" and the character's name.</summary>
    public string SceneName => ScenePrefix + Character;

    /// <summary>"Lumo_UIMainScene_" and the character's name: the behaviour scene files name.</summary>
    public string ClassName => ClassPrefix + Character;

    /// <summary>The highest slot number, for arrays indexed by slot.</summary>
    public int LastSlot => Slots.Select(s => s.Number).DefaultIfEmpty(0).Max();

    /// <summary>The state key of a slot: "countItem3_C"; without a suffix, "countItem3".</summary>
    public string StateKey(int slot) => Suffix is null ? $"countItem{slot}" : $"countItem{slot}_{Suffix}";

    public Slot? SlotOf(int number)
    {
        for (var i = 0; i < Slots.Count; i++)
        {
            if (Slots[i].Number == number)
            {
                return Slots[i];
            }
        }

        return null;
    }

    /// <summary>The look of the paired slots for their current states: the first row that matches.</summary>
    public PairedRow? PairedRowFor(int slot2, int slot6)
    {
        var rows = Pairing ?? [];
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].Matches(slot2, slot6))
            {
                return rows[i];
            }
        }

        return null;
    }

    /// <summary>Every layer element the screen tints.</summary>
    public IEnumerable<string> Layers =>
        Slots.SelectMany(s => s.Layers).Concat((Pairing ?? []).SelectMany(r => r.Pattern).Select(t => t.Element)).Distinct();
}
