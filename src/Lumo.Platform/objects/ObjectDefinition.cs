namespace Lumo.Platform.Objects;

/// <summary>An object as written in a scene or template file, before it is built.</summary>
public sealed record ObjectDefinition(
    string Name,
    string Tag,
    string? DocumentPath,
    IReadOnlyList<BehaviourDefinition> Behaviours,
    IReadOnlyList<AudioSourceDefinition> AudioSources);
