using Lumo.Platform;

namespace Lumo.Game;

/// <summary>Every behaviour type the scene files may name.</summary>
public static class GameCatalog
{
    public static BehaviourCatalog Create()
    {
        var catalog = new BehaviourCatalog();
        return catalog;
    }
}
