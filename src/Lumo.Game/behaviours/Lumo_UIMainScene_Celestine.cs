using Lumo.Game.Wardrobe;

namespace Lumo.Game.Behaviours;

/// <summary>Celestine's wardrobe screen, the first one a player sees.</summary>
public sealed class Lumo_UIMainScene_Celestine : WardrobeScreen
{
    public override WardrobeTable Table => CelestineTable.Table;
}
