using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Lumo.Platform.Files;

/// <summary>A symbolic link where the game keeps a file of its own: it is never followed there.</summary>
public sealed class SymbolicLinkException(string path, string what) : IOException($"{path} {what}");

/// <summary>
/// The files the game keeps in its data folder, made so that whatever a leftover, a crash or another
/// program put at one of their names is never followed, never opened when it is not a regular file, and
/// never blocks: new files are written to a temporary name created exclusively, flushed and renamed;
/// a file's kind is read from the opened descriptor, not from the name before opening it.
/// </summary>
public static partial class DataFiles
{
    // errno values, the same on every Linux architecture the game ships for.
    private const int NoEntry = 2;
    private const int NoDeviceOrAddress = 6;
    private const int PermissionDenied = 13;
    private const int NotPermitted = 1;
    private const int WouldBlock = 11;
    private const int IsAFolder = 21;
    private const int InvalidArgument = 22;
    private const int TooManyLinks = 40;

    // Open flags, Linux's; O_NOFOLLOW and O_DIRECTORY differ by architecture.
    private const int ReadOnly = 0;
    private const int ReadWrite = 2;
    private const int Create = 0x40;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int NewFileMode = 0x1B6; // rw-rw-rw-, less the umask, as .NET creates files

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int Unlock = 8;

    // errno EWOULDBLOCK as .NET reports a lock held elsewhere: Linux 11, macOS/BSD 35.
    private const int BsdWouldBlock = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsLockViolation = unchecked((int)0x80070021);

    private static bool IsArm => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;

    private static int NoFollow => IsArm ? 0x8000 : 0x20000;

    /// <summary>
    /// Writes <paramref name="content"/> as a new file at <paramref name="path"/> and flushes it to the
    /// disk. A stale file, link or pipe at the name is removed first (a link's target is not touched),
    /// and the file is then created exclusively, so nothing that was there is followed or opened. Throws
    /// <see cref="NotARegularFileException"/> when a folder holds the name.
    /// </summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> content)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && IsFolder(path))
        {
            throw new NotARegularFileException(path, FileKind.Folder);
        }

        // CreateNew is O_CREAT|O_EXCL: it fails on any name that exists, a link or a pipe included.
        // No buffer of our own, so Flush(true) has nothing left to hand down but the OS cache.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Renames, replacing a file or link at the destination; a folder there throws <see cref="NotARegularFileException"/>.</summary>
    public static void Replace(string source, string destination)
    {
        try
        {
            File.Move(source, destination, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && IsFolder(destination))
        {
            throw new NotARegularFileException(destination, FileKind.Folder);
        }
    }

    /// <summary>Renames whatever is at <paramref name="source"/> (file, folder, link or pipe; nothing is followed) to a name that must be free.</summary>
    public static void MoveAside(string source, string destination)
    {
        // A folder, or a link to one, is moved by one rename of its own entry; a file keeps .NET's
        // no-replace move.
        if (Directory.Exists(source))
        {
            Directory.Move(source, destination);
        }
        else
        {
            File.Move(source, destination, overwrite: false);
        }
    }

    /// <summary>Whether anything at all is at the name: a file, a folder, a link (even one that leads nowhere), a pipe.</summary>
    public static bool Taken(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>
    /// The first <paramref name="maxBytes"/> bytes of the file; null when it does not exist. A link is
    /// followed, but the file is opened without blocking and its kind read from the descriptor: a folder,
    /// pipe, device or socket throws <see cref="NotARegularFileException"/> unread, a loop of links
    /// <see cref="SymbolicLinkException"/>.
    /// </summary>
    public static byte[]? ReadAtMost(string path, int maxBytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            return ReadByName(path, maxBytes);
        }

        using var handle = OpenOrThrow(path, ReadOnly | NonBlocking | CloseOnExec, "is a loop of symbolic links");
        if (handle is null)
        {
            return null;
        }

        RequireRegular(handle, path);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        return ReadUpTo(stream, maxBytes);
    }

    /// <summary>
    /// Takes the lock file at <paramref name="path"/>, creating it if need be; null when another holder
    /// has it right now. A link at the name is not followed (<see cref="SymbolicLinkException"/>), and a
    /// folder, pipe, device or socket there is not used (<see cref="NotARegularFileException"/>). The
    /// lock is an advisory flock the kernel drops when the process dies, so a killed copy of the game
    /// never leaves it held.
    /// </summary>
    public static IDisposable? TryLock(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return TryLockByName(path);
        }

        // The lock file is shared with other copies of the game, so an existing one is opened, not
        // replaced: removing a lock another copy holds would let two copies write at once.
        var handle = OpenOrThrow(path, ReadWrite | Create | NoFollow | NonBlocking | CloseOnExec, "is a symbolic link, which is not followed")
            ?? throw new DirectoryNotFoundException($"cannot create {path}: the folder it goes in is missing");
        try
        {
            RequireRegular(handle, path);
            if (Flock(handle, LockExclusive | LockNonBlocking) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == WouldBlock)
                {
                    handle.Dispose();
                    return null;
                }

                throw new IOException($"cannot lock {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
            }

            return new HeldLock(handle);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Flushes the folder's entries (renames, new files) to the disk.</summary>
    public static void SyncFolder(string path)
    {
        // Windows has no call to flush a folder, and NTFS journals renames itself.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var fd = Open(path, FolderOpenFlags(), 0);
        if (fd < 0)
        {
            throw new IOException($"cannot open the folder {path} to flush it: {Marshal.GetLastPInvokeErrorMessage()}");
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Fsync(handle) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // Some file systems cannot flush a folder at all; there is nothing more to do on them.
            if (errno != InvalidArgument)
            {
                throw new IOException($"cannot flush the folder {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
            }
        }
    }

    private static bool IsFolder(string path) => Directory.Exists(path) && new FileInfo(path).LinkTarget is null;

    /// <summary>open(2), as a handle; null when nothing is at the name; the errors as .NET would name them.</summary>
    private static SafeFileHandle? OpenOrThrow(string path, int flags, string whenLinks)
    {
        var fd = Open(path, flags, NewFileMode);
        if (fd >= 0)
        {
            return new SafeFileHandle(fd, ownsHandle: true);
        }

        var errno = Marshal.GetLastPInvokeError();
        var message = $"{path}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            NoEntry => null,
            TooManyLinks => throw new SymbolicLinkException(path, whenLinks),
            IsAFolder => throw new NotARegularFileException(path, FileKind.Folder),

            // A socket (or a device with nothing behind it) cannot be opened at all.
            NoDeviceOrAddress => throw new NotARegularFileException(path, FileKinds.Of(path) ?? FileKind.Socket),
            PermissionDenied or NotPermitted => throw new UnauthorizedAccessException(message),
            _ => throw new IOException(message),
        };
    }

    private static void RequireRegular(SafeFileHandle handle, string path)
    {
        // The descriptor's own entry names the file that was opened, whatever is at the name by now.
        var kind = FileKinds.Of($"/proc/self/fd/{handle.DangerousGetHandle()}");
        if (kind is { } other && other != FileKind.Regular)
        {
            throw new NotARegularFileException(path, other);
        }
    }

    private static byte[]? ReadByName(string path, int maxBytes)
    {
        // Only a regular file is opened: a named pipe would block the open for good, a device never ends.
        if (FileKinds.Of(path) is { } kind && kind != FileKind.Regular)
        {
            throw new NotARegularFileException(path, kind);
        }

        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }

        using (stream)
        {
            return ReadUpTo(stream, maxBytes);
        }
    }

    private static byte[] ReadUpTo(Stream stream, int maxBytes)
    {
        using var content = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (content.Length < maxBytes)
        {
            var read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes - content.Length));
            if (read == 0)
            {
                break;
            }

            content.Write(chunk, 0, read);
        }

        return content.ToArray();
    }

    private static FileStream? TryLockByName(string path)
    {
        try
        {
            // .NET takes an advisory flock for FileShare.None on Unix, a share lock on Windows.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult is WouldBlock or BsdWouldBlock or WindowsSharingViolation or WindowsLockViolation)
        {
            return null;
        }
    }

    private static int FolderOpenFlags()
    {
        // O_RDONLY is 0 everywhere; O_DIRECTORY differs by platform and, on Linux, by architecture.
        if (OperatingSystem.IsLinux())
        {
            return IsArm ? 0x4000 : 0x10000;
        }

        if (OperatingSystem.IsMacOS())
        {
            return 0x100000;
        }

        if (OperatingSystem.IsFreeBSD())
        {
            return 0x20000;
        }

        // A plain read-only open still yields a folder descriptor that fsync accepts.
        return 0;
    }

    /// <summary>
    /// A lock taken with flock. It is let go before the descriptor is closed: a child process being started
    /// at that moment shares the descriptor until it runs its program, and would hold the lock meanwhile.
    /// </summary>
    private sealed class HeldLock(SafeFileHandle handle) : IDisposable
    {
        public void Dispose()
        {
            if (!handle.IsClosed)
            {
                _ = Flock(handle, Unlock);
                handle.Dispose();
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(SafeFileHandle fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);
}
