namespace Lumo.Game.Wardrobe;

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
