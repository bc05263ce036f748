namespace Lumo.Platform.Objects;

/// <summary>An object as written in a scene or template file, before it is built.</summary>
public sealed record ObjectDefinition(
    string Name,
    string Tag,
    string? DocumentPath,
    IReadOnlyList<BehaviourDefinition> Behaviours,
    IReadOnlyList<AudioSourceDefinition> AudioSources);

/// <summary>A behaviour of an object and the field values authored on it.</summary>
public sealed record BehaviourDefinition(string Type, IReadOnlyList<FieldValue> Fields);

/// <summary>An authored field: one of a plain value, a picture, a sound or a template.</summary>
public sealed record FieldValue(string Name, string Kind, string Value);

/// <summary>A sound source that an object carries from the start.</summary>
public sealed record AudioSourceDefinition(string? ClipPath, bool Loop, bool PlayOnAwake, float Volume);

/// <summary>A scene: its objects in file order.</summary>
public sealed record SceneDefinition(string Name, IReadOnlyList<ObjectDefinition> Objects);

/// <summary>
/// A template object (a prefab): authored once, built anew each time it is instantiated. It is never
/// itself part of a scene.
/// </summary>
public sealed record ObjectTemplate(string Path, ObjectDefinition Definition);
