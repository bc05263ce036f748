namespace Lumo.Platform.Objects;

/// <summary>An authored field: one of a plain value, a picture, a sound or a template.</summary>
public sealed record FieldValue(string Name, string Kind, string Value);
