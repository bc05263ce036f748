namespace Lumo.Game.Wardrobe;

/// <summary>The costume flag of an Iona screen: its button, the scene it opens and this screen's costume value.</summary>
public sealed record CostumeFlag(string ButtonName, string OtherScene, int CostumeValue);
