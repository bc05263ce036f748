namespace Lumo.Game.Wardrobe;

/// <summary>
/// A slot whose apply operation is a routine of its screen alone. <paramref name="Elements"/> are the
/// layers it drives and <paramref name="Marks"/> the wing marks its button needs besides the usual ones.
/// </summary>
public sealed record CustomSlot(IReadOnlyList<string> Elements, int HighestState, IReadOnlyList<string> Marks) : SlotKind;
