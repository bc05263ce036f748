namespace Lumo.Platform.Objects;

/// <summary>
/// A template object (a prefab): authored once, built anew each time it is instantiated. It is never
/// itself part of a scene.
/// </summary>
public sealed record ObjectTemplate(string Path, ObjectDefinition Definition);
