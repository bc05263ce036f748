namespace Lumo.Game.Wardrobe;

/// <summary>One wardrobe screen: its table and the behaviour that runs it.</summary>
public sealed record WardrobeScreenEntry(WardrobeTable Table, Func<WardrobeScreen> Create);
