namespace Lumo.Platform.Files;

/// <summary>A symbolic link where the game keeps a file of its own: it is never followed there.</summary>
public sealed class SymbolicLinkException(string path, string what) : IOException($"{path} {what}");
