namespace Lumo.Game.Wardrobe;

/// <summary>
/// Two-state toggle: state 1 hides every element and moves to 0; any other value shows them and moves to 1.
/// </summary>
public sealed record ToggleSlot(IReadOnlyList<string> Elements) : SlotKind;
