namespace Lumo.Game.Wardrobe;

/// <summary>One layer and the tint it gets in a visibility pattern.</summary>
public readonly record struct LayerTint(string Element, bool Shown)
{
    public static LayerTint Show(string element) => new(element, true);

    public static LayerTint Hide(string element) => new(element, false);
}
