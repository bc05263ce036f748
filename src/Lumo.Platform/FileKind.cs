namespace Lumo.Platform;

/// <summary>What a path names, following symbolic links (a link itself only where a file is opened without following it).</summary>
public enum FileKind
{
    Regular,
    Folder,
    NamedPipe,
    Device,
    Socket,
    SymbolicLink,
}
