namespace Lumo.Game.Wardrobe;

/// <summary>How a slot turns its state into a look and a successor.</summary>
public abstract record SlotKind;
