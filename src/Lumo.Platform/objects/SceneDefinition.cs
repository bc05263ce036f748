namespace Lumo.Platform.Objects;

/// <summary>A scene: its objects in file order.</summary>
public sealed record SceneDefinition(string Name, IReadOnlyList<ObjectDefinition> Objects);
