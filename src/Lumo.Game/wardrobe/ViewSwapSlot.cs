namespace Lumo.Game.Wardrobe;

/// <summary>
/// View swap: the state equal to the back-view state shows "MainCharacter_back" and moves to 1 - b; any
/// other value shows "MainCharacter" and moves to b.
/// </summary>
public sealed record ViewSwapSlot(int BackViewState) : SlotKind;
