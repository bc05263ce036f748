using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Lumo.Platform;

/// <summary>
/// Tells the kind of a path without opening it, or of a file already opened (.NET reports a named pipe or
/// a device as an ordinary file, and opening a pipe blocks until a writer comes). Linux's statx has one
/// layout on every architecture.
/// </summary>
public static partial class FileKinds
{
    private const int StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int StatxSize = 256;
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;

    /// <summary>The kind of the file at <paramref name="path"/>, null when there is none or it cannot be told.</summary>
    public static unsafe FileKind? Of(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : null;
        }

        var buffer = stackalloc byte[StatxSize];
        return Statx(AtFdCwd, path, 0, StatxType, buffer) == 0 ? FromMode(*(ushort*)(buffer + ModeOffset)) : null;
    }

    /// <summary>The kind of the file <paramref name="handle"/> has open, null when it cannot be told.</summary>
    public static unsafe FileKind? Of(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux())
        {
            return (File.GetAttributes(handle) & FileAttributes.Directory) != 0 ? FileKind.Folder : FileKind.Regular;
        }

        var buffer = stackalloc byte[StatxSize];
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Statx((int)handle.DangerousGetHandle(), string.Empty, AtEmptyPath, StatxType, buffer) == 0
                ? FromMode(*(ushort*)(buffer + ModeOffset))
                : null;
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    private static FileKind? FromMode(ushort mode) =>
        (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x1000 => FileKind.NamedPipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            0xA000 => FileKind.SymbolicLink,
            _ => null,
        };

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directory, string path, int flags, int mask, byte* buffer);
}
