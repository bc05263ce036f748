using Lumo.Platform.Objects;

namespace Lumo.Game.Wardrobe;

/// <summary>A ring button that leads to Iona in the costume shown last.</summary>
public sealed record IonaTarget : RingTarget
{
    public override IReadOnlyList<string> Scenes => [Costumes.EverydayScene, Costumes.FestiveScene];

    public override string SceneToOpen(IPreferences preferences) => Costumes.ShownLast(preferences);
}
