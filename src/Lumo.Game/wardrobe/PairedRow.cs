namespace Lumo.Game.Wardrobe;

/// <summary>
/// One look of two paired slots: when slot 2 and slot 6 hold these states (null matches any), the
/// pattern shown over the layers of both, and the info lines written after it.
/// </summary>
public sealed record PairedRow(int? Slot2, int? Slot6, IReadOnlyList<LayerTint> Pattern, IReadOnlyList<string> Log)
{
    public bool Matches(int slot2, int slot6) => (Slot2 is null || Slot2 == slot2) && (Slot6 is null || Slot6 == slot6);
}
