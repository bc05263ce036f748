namespace Lumo.Game.Wardrobe;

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

    /// <summary>
    /// The wing marks its button holds: the first pair, the second for a slot with a third look, and a
    /// screen routine's own besides; the view swap has none.
    /// </summary>
    public IReadOnlyList<string> WingMarkNames => HasWingMarks
        ? [WingMarks.Flier1Up, WingMarks.Flier1Down, .. HighestState >= 2 ? [WingMarks.Flier2Up, WingMarks.Flier2Down] : (string[])[], .. Kind is CustomSlot custom ? custom.Marks : []]
        : [];

    /// <summary>The layers this slot's own looks tint (a paired slot's come from its screen's pairing).</summary>
    public IEnumerable<string> Layers => Kind switch
    {
        ToggleSlot toggle => toggle.Elements,
        CycleSlot cycle => cycle.Rows.SelectMany(r => r.Pattern).Select(t => t.Element).Distinct(),
        CustomSlot custom => custom.Elements,
        _ => [],
    };

    /// <summary>
    /// The states that show the slot's looks, one a look, as its table lists them: a toggle's two, a
    /// cycle's rows, a paired slot's own states, a screen routine's 0 ... <see cref="HighestState"/>, the
    /// view swap's two ways of facing. A kept outfit holds one of these for each slot.
    /// </summary>
    public IReadOnlyList<int> Looks => Kind switch
    {
        ToggleSlot or ViewSwapSlot => [0, 1],
        CycleSlot cycle => [.. cycle.Rows.Select(r => r.State)],
        PairedSlot paired => [.. new[] { paired.SpecialState, paired.SuccessorOfSpecial, paired.SuccessorOfOthers }.Distinct().Order()],
        CustomSlot custom => [.. Enumerable.Range(0, custom.HighestState + 1)],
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
