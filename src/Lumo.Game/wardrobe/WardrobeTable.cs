namespace Lumo.Game.Wardrobe;

/// <summary>Where a ring button leads: a scene by name, or the Iona costume shown last.</summary>
public abstract record RingTarget
{
    public static RingTarget Scene(string name) => new SceneTarget(name);

    public static readonly RingTarget Iona = new IonaTarget();
}

public sealed record SceneTarget(string Name) : RingTarget;

public sealed record IonaTarget : RingTarget;

/// <summary>The costume flag of an Iona screen: its button, the scene it opens and this screen's costume value.</summary>
public sealed record CostumeFlag(string ButtonName, string OtherScene, int CostumeValue);

/// <summary>
/// Everything that sets one character's screen apart: the key suffix, the existing slots and their kinds,
/// whether slot 1 writes the slot-1 log, the wing-mark variant, the ring neighbours and the costume flag.
/// </summary>
public sealed record WardrobeTable(
    string Character,
    string? Suffix,
    IReadOnlyList<Slot> Slots,
    bool Slot1Log,
    WingMarkVariant WingMarks,
    RingTarget Next,
    RingTarget Last,
    CostumeFlag? Costume = null)
{
    /// <summary>"Lumo_MainScene_" and the character's name.</summary>
    public string SceneName => ScenePrefix + Character;

    public const string ScenePrefix = "Lumo_MainScene_";

    /// <summary>The state key of a slot: "countItem3_C"; without a suffix, "countItem3".</summary>
    public string StateKey(int slot) => Suffix is null ? $"countItem{slot}" : $"countItem{slot}_{Suffix}";

    public Slot? SlotOf(int number)
    {
        foreach (var slot in Slots)
        {
            if (slot.Number == number)
            {
                return slot;
            }
        }

        return null;
    }
}
