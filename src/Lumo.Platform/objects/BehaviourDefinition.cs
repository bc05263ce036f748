namespace Lumo.Platform.Objects;

/// <summary>A behaviour of an object and the field values authored on it.</summary>
public sealed record BehaviourDefinition(string Type, IReadOnlyList<FieldValue> Fields);
