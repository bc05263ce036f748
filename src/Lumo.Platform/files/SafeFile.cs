using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Lumo.Platform.Files;

/// <summary>
/// How the game opens and writes the files it keeps. Whatever is found at a name the game writes (a stale
/// temporary, a symbolic link, a named pipe) is never opened or followed: temporaries are removed and made
/// afresh, exclusively; a file is written whole to its temporary, flushed to the disk and only then renamed
/// into place, and a failure removes what it made. A file's kind is read from the open descriptor, never
/// from its name beforehand, and no open waits for a pipe's other end.
/// </summary>
public static partial class SafeFile
{
    /// <summary>The label of a damaged file kept aside: PATH.damaged-&lt;UTC time&gt;.</summary>
    public const string Damaged = "damaged";

    /// <summary>The label of something kept aside because it stood in the way: PATH.moved-aside-&lt;UTC time&gt;.</summary>
    public const string MovedAside = "moved-aside";

    // How a failed open is worded. The log and window.json word it as .NET does and call a link at a
    // no-follow name what it is; the preferences name the path first and refuse a link with words of
    // their own, as a SymbolicLinkException that a save moves aside.
    private static readonly Wording AsDotNet = new(PathFirst: false, LinkRefused: null);
    private static readonly Wording PrefsRead = new(PathFirst: true, LinkRefused: "is a loop of symbolic links");
    private static readonly Wording PrefsLock = new(PathFirst: true, LinkRefused: "is a symbolic link, which is not followed");

    /// <summary>The name <see cref="Replace"/> writes through before the rename.</summary>
    public static string TemporaryOf(string path) => path + ".tmp";

    /// <summary>
    /// Puts <paramref name="content"/> at <paramref name="path"/> by way of its temporary: written whole and
    /// flushed, then renamed over whatever had the name (a link there is replaced, not written through).
    /// On failure nothing is left of the attempt and the file at the name is as it was.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> content)
    {
        var temp = TemporaryOf(path);
        WriteTemporary(temp, content);
        try
        {
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>
    /// Writes <paramref name="content"/> to a temporary file made afresh at <paramref name="temp"/> and
    /// flushes it to the disk; on failure removes it again. A folder at the name throws
    /// <see cref="NotARegularFileException"/> and is left alone.
    /// </summary>
    public static void WriteTemporary(string temp, ReadOnlySpan<byte> content)
    {
        var stream = CreateExclusively(temp);
        try
        {
            using (stream)
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
        }
        catch
        {
            DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>
    /// A new file at <paramref name="path"/>, open for writing with no buffer of its own. What had the name
    /// before is removed (a stale temporary, a link, a pipe; a link's target is not touched) and the file is
    /// then created exclusively, which never opens an existing file and never follows a link, so it cannot
    /// wait on a pipe either. A folder at the name throws <see cref="NotARegularFileException"/>.
    /// </summary>
    public static FileStream CreateExclusively(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            Remove(path);
            try
            {
                return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
            }
            catch (IOException) when (attempt < 2 && Path.Exists(path))
            {
                // Something took the name again in the meantime: it goes the same way.
            }
        }
    }

    /// <summary>Renames, replacing a file or link at the destination; a folder there throws <see cref="NotARegularFileException"/>.</summary>
    public static void RenameOver(string source, string destination)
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
    public static void RenameToNew(string source, string destination)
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
    /// Moves whatever is at <paramref name="path"/> aside to PATH.&lt;label&gt;-&lt;UTC time&gt;[-n]
    /// (<see cref="Damaged"/> or <see cref="MovedAside"/>), by one rename that never replaces an earlier
    /// copy, and returns where; null when every such name is taken.
    /// </summary>
    public static string? MoveAside(string path, string label) => MoveAside(path, label, Taken, RenameToNew);

    /// <summary><see cref="MoveAside(string, string)"/> through the given look-up and rename.</summary>
    public static string? MoveAside(string path, string label, Func<string, bool> taken, Action<string, string> renameToNew)
    {
        var stem = $"{path}.{label}-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        return RenameToFree(path, 20, n => n == 0 ? stem : $"{stem}-{n}", taken, renameToNew);
    }

    /// <summary>
    /// Renames <paramref name="source"/> to the first free one of <paramref name="names"/> names
    /// (<paramref name="nameOf"/> 0, 1, ...), never over anything, and returns it; null when all are taken.
    /// </summary>
    public static string? RenameToFree(
        string source, int names, Func<int, string> nameOf, Func<string, bool>? taken = null, Action<string, string>? renameToNew = null)
    {
        ArgumentNullException.ThrowIfNull(nameOf);
        taken ??= Taken;
        renameToNew ??= RenameToNew;
        for (var n = 0; n < names; n++)
        {
            var target = nameOf(n);
            if (taken(target))
            {
                continue;
            }

            try
            {
                renameToNew(source, target);
                return target;
            }
            catch (IOException) when (taken(target))
            {
                // Another copy of the game (or another picture in the same second) took this name a moment ago.
            }
        }

        return null;
    }

    /// <summary>
    /// The file at <paramref name="path"/> open for reading, or null when there is none. Links are followed
    /// (reading reaches nothing it could change), but a pipe is not waited on: the open does not block, and
    /// anything but a regular file is closed again and refused with <see cref="NotARegularFileException"/>.
    /// </summary>
    public static FileStream? OpenToRead(string path)
    {
        var handle = Open(path, Flags.Read, AsDotNet);
        return handle is null ? null : new FileStream(handle, FileAccess.Read, bufferSize: 0);
    }

    /// <summary>
    /// The first <paramref name="maxBytes"/> bytes of the file; null when it does not exist. Opened as
    /// <see cref="OpenToRead"/> opens, with the preferences' words: a loop of links is a
    /// <see cref="SymbolicLinkException"/>, other failures name the path first.
    /// </summary>
    public static byte[]? ReadAtMost(string path, int maxBytes)
    {
        // Without open(2)'s flags (Windows) the kind is told by the name: a folder holds no settings.
        if (!Flags.Known && FileKinds.Of(path) is { } kind && kind != FileKind.Regular)
        {
            throw new NotARegularFileException(path, kind);
        }

        using var handle = Open(path, Flags.Read, PrefsRead);
        if (handle is null)
        {
            return null;
        }

        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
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

    /// <summary>
    /// The file at <paramref name="path"/> open for appending (made when missing), never through a link
    /// and never waiting on a pipe; anything but a regular file is refused with
    /// <see cref="NotARegularFileException"/>. The stream has no buffer of its own and stands at the end.
    /// </summary>
    public static FileStream OpenToAppend(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            if (Open(path, Flags.Append, AsDotNet) is { } handle)
            {
                var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
                stream.Seek(0, SeekOrigin.End);
                return stream;
            }

            if (attempt == 2)
            {
                throw new IOException($"{path} keeps disappearing");
            }

            try
            {
                // Made exclusively and opened again above: only that open appends, whoever else writes.
                new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0).Dispose();
            }
            catch (IOException) when (Path.Exists(path))
            {
                // Another copy of the game made it a moment ago.
            }
        }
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
        if (!Flags.Known)
        {
            return TryLockByName(path);
        }

        // The lock file is shared with other copies of the game, so an existing one is opened, never
        // removed and made afresh: removing a lock another copy holds would let two copies write at once.
        var handle = Open(path, Flags.Lock, PrefsLock)
            ?? throw new DirectoryNotFoundException($"cannot create {path}: the folder it goes in is missing");
        try
        {
            if (Flock(handle, Flags.LockExclusive | Flags.LockNonBlocking) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == Errno.WouldBlock)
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

        var fd = OpenFile(path, Flags.Folder, 0);
        if (fd < 0)
        {
            throw new IOException($"cannot open the folder {path} to flush it: {Marshal.GetLastPInvokeErrorMessage()}");
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Fsync(handle) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // Some file systems cannot flush a folder at all; there is nothing more to do on them.
            if (errno != Errno.InvalidArgument)
            {
                throw new IOException($"cannot flush the folder {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
            }
        }
    }

    /// <summary>Removes a file this code made, if it is still there; a failure to is left for the next time.</summary>
    public static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write removes it before it makes its own.
        }
    }

    // Removes whatever has the name, without following it: a folder is not ours to remove, and says so.
    private static void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && IsFolder(path))
        {
            throw new NotARegularFileException(path, FileKind.Folder);
        }
    }

    private static bool IsFolder(string path) => Directory.Exists(path) && new FileInfo(path).LinkTarget is null;

    /// <summary>
    /// open(2) with <paramref name="flags"/>, creating only when they say so; null when nothing is at the
    /// name. The kind is read from the descriptor: anything but a regular file is closed and refused.
    /// </summary>
    private static SafeFileHandle? Open(string path, int flags, Wording wording)
    {
        if (!Flags.Known)
        {
            // No such call here (Windows): no pipes or links in the way the game has to fear either.
            return flags == Flags.Read
                ? File.Exists(path) ? File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete) : null
                : File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }

        var fd = OpenFile(path, flags, Flags.NewFileMode);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno == Errno.NotFound ? null : throw Failure(path, errno, wording);
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (FileKinds.Of(handle) is { } kind && kind != FileKind.Regular)
        {
            handle.Dispose();
            throw new NotARegularFileException(path, kind);
        }

        return handle;
    }

    private static Exception Failure(string path, int errno, Wording wording)
    {
        // A loop of links is refused with ELOOP, and so is a link at a name opened without following it.
        if (errno == Errno.Loop && wording.LinkRefused is { } refused)
        {
            return new SymbolicLinkException(path, refused);
        }

        if (errno == Errno.Loop && new FileInfo(path).LinkTarget is not null)
        {
            return new NotARegularFileException(path, FileKind.SymbolicLink);
        }

        // A folder cannot be opened for writing; a socket, a pipe no one reads (to a non-blocking writer)
        // or a device with nothing behind it cannot be opened at all.
        if (errno is Errno.NoDevice or Errno.IsFolder
            && (FileKinds.Of(path) ?? (errno == Errno.IsFolder ? FileKind.Folder : FileKind.Socket)) is var kind and not FileKind.Regular)
        {
            return new NotARegularFileException(path, kind);
        }

        var error = Marshal.GetPInvokeErrorMessage(errno);
        var message = wording.PathFirst ? $"{path}: {error}" : $"{error} : '{path}'";
        return errno is Errno.Denied or Errno.NotPermitted ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    private static FileStream? TryLockByName(string path)
    {
        try
        {
            // .NET takes an advisory flock for FileShare.None on Unix, a share lock on Windows.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult is Errno.LinuxWouldBlock or Errno.BsdWouldBlock or Errno.WindowsSharingViolation or Errno.WindowsLockViolation)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(SafeFileHandle fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);

    /// <param name="PathFirst">Whether a plain failure reads "PATH: error" rather than .NET's "error : 'PATH'".</param>
    /// <param name="LinkRefused">What a <see cref="SymbolicLinkException"/> says for ELOOP; null: a link is a <see cref="NotARegularFileException"/>.</param>
    private sealed record Wording(bool PathFirst, string? LinkRefused);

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
                _ = Flock(handle, Flags.Unlock);
                handle.Dispose();
            }
        }
    }

    /// <summary>
    /// The open() flags of this system: reading (non-blocking); appending and locking (no-follow,
    /// non-blocking; the lock file read-write and made when missing); a folder to flush. All close on exec.
    /// </summary>
    private static class Flags
    {
        public const int NewFileMode = 0x1B6; // rw-rw-rw-, less the umask, as .NET creates files
        public const int LockExclusive = 2;
        public const int LockNonBlocking = 4;
        public const int Unlock = 8;

        private const int WriteOnly = 1;
        private const int ReadWrite = 2;

        public static readonly bool Known = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
        public static readonly int Read = Of(nonBlock: true);
        public static readonly int Append = Of(nonBlock: true, append: true, noFollow: true) | WriteOnly;
        public static readonly int Lock = Of(nonBlock: true, noFollow: true, create: true) | ReadWrite;
        public static readonly int Folder = Of(folder: true);

        // The values differ between systems and, on Linux, between architectures. O_RDONLY is 0 everywhere.
        private static int Of(bool nonBlock = false, bool append = false, bool noFollow = false, bool create = false, bool folder = false)
        {
            if (OperatingSystem.IsLinux())
            {
                var arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le;
                return 0x80000 | (nonBlock ? 0x800 : 0) | (append ? 0x400 : 0) | (noFollow ? (arm ? 0x8000 : 0x20000) : 0)
                    | (create ? 0x40 : 0) | (folder ? (arm ? 0x4000 : 0x10000) : 0);
            }

            if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
            {
                var mac = OperatingSystem.IsMacOS();
                return (mac ? 0x1000000 : 0x100000) | (nonBlock ? 0x4 : 0) | (append ? 0x8 : 0) | (noFollow ? 0x100 : 0)
                    | (create ? 0x200 : 0) | (folder ? (mac ? 0x100000 : 0x20000) : 0);
            }

            // Elsewhere a plain read-only open still yields a folder descriptor that fsync accepts.
            return 0;
        }
    }

    /// <summary>The errno values met here; the same on Linux, macOS and FreeBSD unless noted.</summary>
    private static class Errno
    {
        public const int NotPermitted = 1;
        public const int NotFound = 2;
        public const int NoDevice = 6;
        public const int Denied = 13;
        public const int IsFolder = 21;
        public const int InvalidArgument = 22;

        // A lock held elsewhere, as .NET reports it: EWOULDBLOCK on Linux and on macOS/BSD, a share or
        // lock violation on Windows.
        public const int LinuxWouldBlock = 11;
        public const int BsdWouldBlock = 35;
        public const int WindowsSharingViolation = unchecked((int)0x80070020);
        public const int WindowsLockViolation = unchecked((int)0x80070021);

        public static readonly int Loop = OperatingSystem.IsLinux() ? 40 : 62;
        public static readonly int WouldBlock = OperatingSystem.IsLinux() ? LinuxWouldBlock : BsdWouldBlock;
    }
}
