using System.Runtime.InteropServices;
using Lumo.Platform;

namespace Lumo.App;

/// <summary>
/// The files and folders named on the command line, looked at before the game starts: what is wrong
/// with one is said in a plain reason ("it is a FIFO, not a folder"), and nothing is opened in a way
/// that can wait for good (a FIFO that nothing reads blocks an ordinary open).
/// </summary>
internal static class CommandLinePaths
{
    /// <summary>Why <paramref name="fullPath"/> cannot be the data folder, or null when it is one or can be made.</summary>
    public static string? DataFolderProblem(string fullPath) =>
        FileKinds.Of(fullPath) is { } kind
            ? kind == FileKind.Folder ? null : $"it {Is(kind, "a folder")}"
            : InTheWay(fullPath);

    /// <summary>Why no picture can be saved at <paramref name="path"/>, or null when one can be written there.</summary>
    public static string? ScreenshotProblem(string path)
    {
        var fullPath = Path.GetFullPath(path);
        if (FileKinds.Of(fullPath) is { } kind)
        {
            return kind == FileKind.Regular ? null : $"it {Is(kind, "a file")}";
        }

        return NoFolderFor(fullPath);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for the UI dump, made or emptied: a regular file, a device or a FIFO
    /// that something reads. Throws an <see cref="IOException"/> with the plain reason otherwise.
    /// </summary>
    public static FileStream OpenDump(string path)
    {
        if (!OperatingSystem.IsLinux() && Directory.Exists(path))
        {
            throw new IOException($"it {Is(FileKind.Folder, "a file")}");
        }

        if (NonBlockingOpen.ForWriting(path, out var errno) is { } stream)
        {
            return stream;
        }

        var fullPath = Path.GetFullPath(path);
        throw new IOException(errno switch
        {
            NonBlockingOpen.NoReader when FileKinds.Of(fullPath) == FileKind.NamedPipe => "it is a FIFO that nothing reads",
            NonBlockingOpen.NoReader when FileKinds.Of(fullPath) is { } kind => $"it {Is(kind, "a file")}",
            NonBlockingOpen.IsAFolder => $"it {Is(FileKind.Folder, "a file")}",
            _ => NoFolderFor(fullPath) ?? Marshal.GetPInvokeErrorMessage(errno),
        });
    }

    /// <summary>Why a file cannot be made at <paramref name="fullPath"/> for want of its folder, or null.</summary>
    private static string? NoFolderFor(string fullPath)
    {
        if (InTheWay(fullPath) is { } obstacle)
        {
            return obstacle;
        }

        var folder = Path.GetDirectoryName(fullPath);
        return folder is not null && FileKinds.Of(folder) is null ? $"the folder {folder} does not exist" : null;
    }

    /// <summary>The nearest folder on the way to <paramref name="fullPath"/> that is there but is no folder, said plainly; null when there is none.</summary>
    private static string? InTheWay(string fullPath)
    {
        for (var up = Path.GetDirectoryName(fullPath); up is not null; up = Path.GetDirectoryName(up))
        {
            if (FileKinds.Of(up) is { } kind)
            {
                return kind == FileKind.Folder ? null : $"{up} {Is(kind, "a folder")}";
            }
        }

        return null;
    }

    private static string Is(FileKind kind, string wanted) => kind switch
    {
        FileKind.Regular => $"is a file, not {wanted}",
        FileKind.Folder => $"is a folder, not {wanted}",
        FileKind.NamedPipe => $"is a FIFO, not {wanted}",
        FileKind.Device => $"is a device, not {wanted}",
        FileKind.Socket => $"is a socket, not {wanted}",
        _ => $"is not {wanted}",
    };
}
