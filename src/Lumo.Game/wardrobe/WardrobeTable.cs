namespace Lumo.Game.Wardrobe;

/// <summary>Where a ring button leads: a scene by name, or the Iona costume shown last.</summary>
public abstract record RingTarget
{
    public static RingTarget Scene(string name) => new SceneTarget(name);

    public static readonly RingTarget Iona = new IonaTarget();

    /// <summary>The scenes the target may open: one, or both of Iona's.</summary>
    public abstract IReadOnlyList<string> Scenes { get; }
}

public sealed record SceneTarget(string Name) : RingTarget
{
    public override IReadOnlyList<string> Scenes => [Name];
}

public sealed record IonaTarget : RingTarget
{
    public override IReadOnlyList<string> Scenes => [Costumes.EverydayScene, Costumes.FestiveScene];
}

/// <summary>The costume flag of an Iona screen: its button, the scene it opens and this screen's costume value.</summary>
public sealed record CostumeFlag(string ButtonName, string OtherScene, int CostumeValue);

/// <summary>
/// One look of two paired slots: when slot 2 and slot 6 hold these states (null matches any), the
/// pattern shown over the layers of both, and the info lines written after it.
/// </summary>
public sealed record PairedRow(int? Slot2, int? Slot6, IReadOnlyList<LayerTint> Pattern, IReadOnlyList<string> Log)
{
    public bool Matches(int slot2, int slot6) => (Slot2 is null || Slot2 == slot2) && (Slot6 is null || Slot6 == slot6);
}

/// <summary>
/// Everything that sets one character's screen apart: the key suffix, the existing slots and their kinds,
/// whether slot 1 writes the slot-1 log, the wing-mark variant, the ring neighbours, the costume flag and
/// the looks of paired slots.
/// </summary>
public sealed record WardrobeTable(
    string Character,
    string? Suffix,
    IReadOnlyList<Slot> Slots,
    bool Slot1Log,
    WingMarkVariant WingMarks,
    RingTarget Next,
    RingTarget Last,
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
