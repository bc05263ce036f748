using Lumo.Platform.Objects;

namespace Lumo.Game.Wardrobe;

/// <summary>Where a ring button leads: a scene by name, or the Iona costume shown last.</summary>
public abstract record RingTarget
{
    public static RingTarget Scene(string name) => new SceneTarget(name);

    public static readonly RingTarget Iona = new IonaTarget();

    /// <summary>The scenes the target may open: one, or both of Iona's.</summary>
    public abstract IReadOnlyList<string> Scenes { get; }

    /// <summary>The scene a press opens now.</summary>
    public abstract string SceneToOpen(IPreferences preferences);
}
