namespace Lumo.Game.Wardrobe;

/// <summary>
/// Paired slot: marks and stores its own state, advances it, and then lets the screen's combined routine
/// show the pattern of both paired states together.
/// </summary>
public sealed record PairedSlot(int SpecialState, int SuccessorOfSpecial, int SuccessorOfOthers) : SlotKind
{
    public int Successor(int state) => state == SpecialState ? SuccessorOfSpecial : SuccessorOfOthers;
}
