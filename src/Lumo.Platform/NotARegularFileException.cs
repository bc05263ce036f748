namespace Lumo.Platform;

/// <summary>A file the game keeps its data in that is not a regular file, so it is not opened.</summary>
public sealed class NotARegularFileException(string path, FileKind kind)
    : IOException($"{path} {Describe(kind)}")
{
    public FileKind Kind { get; } = kind;

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "is a folder, not a file",
        FileKind.NamedPipe => "is a named pipe, not a regular file",
        FileKind.Device => "is a device, not a regular file",
        FileKind.Socket => "is a socket, not a regular file",
        FileKind.SymbolicLink => "is a symbolic link, not a regular file",
        _ => "is not a regular file",
    };
}
