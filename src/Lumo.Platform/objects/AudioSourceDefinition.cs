namespace Lumo.Platform.Objects;

/// <summary>A sound source that an object carries from the start.</summary>
public sealed record AudioSourceDefinition(string? ClipPath, bool Loop, bool PlayOnAwake, float Volume);
