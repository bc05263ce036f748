using Lumo.Platform.Objects;

namespace Lumo.Game.Wardrobe;

/// <summary>A ring button that leads to one scene.</summary>
public sealed record SceneTarget(string Name) : RingTarget
{
    public override IReadOnlyList<string> Scenes => [Name];

    public override string SceneToOpen(IPreferences preferences) => Name;
}
