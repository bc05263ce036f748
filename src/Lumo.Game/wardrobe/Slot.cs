namespace Lumo.Game.Wardrobe;

/// <summary>One layer and the tint it gets in a visibility pattern.</summary>
public readonly record struct LayerTint(string Element, bool Shown)
{
    public static LayerTint Show(string element) => new(element, true);

    public static LayerTint Hide(string element) => new(element, false);
}

/// <summary>How a slot turns its state into a look and a successor.</summary>
public abstract record SlotKind;

/// <summary>
/// Two-state toggle: state 1 hides every element and moves to 0; any other value shows them and moves to 1.
/// </summary>
public sealed record ToggleSlot(IReadOnlyList<string> Elements) : SlotKind;

/// <summary>
/// Cycle slot: each listed state has its own pattern (applied in the order given) and successor; every
/// value not listed takes the catch-all row.
/// </summary>
public sealed record CycleSlot(IReadOnlyList<CycleRow> Rows, int CatchAllState) : SlotKind
{
    public CycleRow RowFor(int state)
    {
        // By index here and in the other loops a click runs: a foreach over a list's interface
        // allocates its enumerator.
        for (var i = 0; i < Rows.Count; i++)
        {
            if (Rows[i].State == state)
            {
                return Rows[i];
            }
        }

        for (var i = 0; i < Rows.Count; i++)
        {
            if (Rows[i].State == CatchAllState)
            {
                return Rows[i];
            }
        }

        throw new InvalidOperationException($"cycle slot has no row for its catch-all state {CatchAllState}");
    }
}

public sealed record CycleRow(int State, IReadOnlyList<LayerTint> Pattern, int Successor);

/// <summary>
/// View swap: the state equal to the back-view state shows "MainCharacter_back" and moves to 1 - b; any
/// other value shows "MainCharacter" and moves to b.
/// </summary>
public sealed record ViewSwapSlot(int BackViewState) : SlotKind;

/// <summary>
/// Paired slot: marks and stores its own state, advances it, and then lets the screen's combined routine
/// show the pattern of both paired states together.
/// </summary>
public sealed record PairedSlot(int SpecialState, int SuccessorOfSpecial, int SuccessorOfOthers) : SlotKind
{
    public int Successor(int state) => state == SpecialState ? SuccessorOfSpecial : SuccessorOfOthers;
}

/// <summary>
/// A slot whose apply operation is a routine of its screen alone. <paramref name="Elements"/> are the
/// layers it drives and <paramref name="Marks"/> the wing marks its button needs besides the usual ones.
/// </summary>
public sealed record CustomSlot(IReadOnlyList<string> Elements, int HighestState, IReadOnlyList<string> Marks) : SlotKind;

/// <summary>One existing slot of a screen.</summary>
public sealed record Slot(int Number, SlotKind Kind)
{
    public static Slot Toggle(int number, params string[] elements) => new(number, new ToggleSlot(elements));

    public static Slot Cycle(int number, int catchAllState, params CycleRow[] rows) => new(number, new CycleSlot(rows, catchAllState));

    /// <summary>Slot 9, the view swap, with the screen's back-view state.</summary>
    public static Slot ViewSwap(int backViewState) => new(9, new ViewSwapSlot(backViewState));

    public static Slot Paired(int number, int specialState, int successorOfSpecial, int successorOfOthers) =>
        new(number, new PairedSlot(specialState, successorOfSpecial, successorOfOthers));

    // Made once: a click looks these up, and must not build them anew.
    public string ButtonName { get; } = "ButtonItem" + Number;

    /// <summary>The element that grows and darkens while the button is held; the view swap has none.</summary>
    public string? FeedbackTarget { get; } = Kind is not ViewSwapSlot ? "Item" + Number : null;

    /// <summary>Every slot but the view swap marks its state with wing marks and gives press feedback.</summary>
    public bool HasWingMarks => Kind is not ViewSwapSlot;

    /// <summary>The layers this slot's own looks tint (a paired slot's come from its screen's pairing).</summary>
    public IEnumerable<string> Layers => Kind switch
    {
        ToggleSlot toggle => toggle.Elements,
        CycleSlot cycle => cycle.Rows.SelectMany(r => r.Pattern).Select(t => t.Element).Distinct(),
        CustomSlot custom => custom.Elements,
        _ => [],
    };

    /// <summary>The highest state the slot produces by itself: 1 for a toggle, N - 1 for a cycle of N looks.</summary>
    public int HighestState => Kind switch
    {
        CycleSlot cycle => cycle.Rows.Max(r => r.State),
        CustomSlot custom => custom.HighestState,
        _ => 1,
    };
}
