/*
 * Ties one state to its ordered tints and following state.
 */
namespace Lumo.Game.Wardrobe;

public sealed record CycleRow(int State, IReadOnlyList<LayerTint> Pattern, int Successor);
