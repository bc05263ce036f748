using Lumo.Platform.Audio;

namespace Lumo.Platform.Objects;

public static class Presence
{
    /// <summary>The presence test: an unassigned or destroyed object is absent.</summary>
    public static bool IsPresent(this GameObject? gameObject) => gameObject is not null && !gameObject.IsDestroyed;

    public static bool IsPresent(this Behaviour? behaviour) => behaviour is not null && behaviour.GameObject.IsPresent();

    public static bool IsPresent(this AudioSource? source) => source is not null && !source.IsDestroyed;
}
