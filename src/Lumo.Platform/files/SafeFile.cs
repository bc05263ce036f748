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
    /// flushes it to the disk; on failure removes it again.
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
    /// before is removed (a stale temporary, a link, a pipe) and the file is then created exclusively, which
    /// never opens an existing file and never follows a link, so it cannot wait on a pipe either.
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

    /// <summary>
    /// The file at <paramref name="path"/> open for reading, or null when there is none. Links are followed
    /// (reading reaches nothing it could change), but a pipe is not waited on: the open does not block, and
    /// anything but a regular file is closed again and refused with <see cref="NotARegularFileException"/>.
    /// </summary>
    public static FileStream? OpenToRead(string path)
    {
        var handle = Open(path, Flags.Read);
        return handle is null ? null : new FileStream(handle, FileAccess.Read, bufferSize: 0);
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
            if (Open(path, Flags.Append) is { } handle)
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
    /// Moves the file at <paramref name="path"/> aside to PATH.damaged-&lt;UTC time&gt;[-n], by one rename
    /// that never replaces an earlier copy, and returns where; null when every such name is taken.
    /// </summary>
    public static string? MoveAside(string path)
    {
        var stem = $"{path}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        for (var n = 0; n < 20; n++)
        {
            var target = n == 0 ? stem : $"{stem}-{n}";
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (Path.Exists(target))
            {
                // An earlier copy has this name, or another copy of the game took it a moment ago.
            }
        }

        return null;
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
        catch (UnauthorizedAccessException) when (FileKinds.Of(path) == FileKind.Folder)
        {
            throw new NotARegularFileException(path, FileKind.Folder);
        }
    }

    /// <summary>Opens without creating; null when there is no such file.</summary>
    private static SafeFileHandle? Open(string path, int flags)
    {
        if (!Flags.Known)
        {
            // No such call here (Windows): no pipes or links in the way the game has to fear either.
            return flags == Flags.Read
                ? File.Exists(path) ? File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete) : null
                : File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }

        var fd = OpenFile(path, flags);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno == Errno.NotFound ? null : throw Failure(path, errno);
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (FileKinds.Of(handle) is { } kind && kind != FileKind.Regular)
        {
            handle.Dispose();
            throw new NotARegularFileException(path, kind);
        }

        return handle;
    }

    private static Exception Failure(string path, int errno)
    {
        // With no-follow, a link at the name is refused with ELOOP; a pipe no one reads refuses a
        // non-blocking writer with ENXIO.
        if (errno == Errno.Loop && new FileInfo(path).LinkTarget is not null)
        {
            return new NotARegularFileException(path, FileKind.SymbolicLink);
        }

        if (errno is Errno.NoDevice or Errno.IsFolder && FileKinds.Of(path) is { } kind and not FileKind.Regular)
        {
            return new NotARegularFileException(path, kind);
        }

        var message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'";
        return errno is Errno.Denied or Errno.NotPermitted ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    /// <summary>The open() flags of this system: read-only, non-blocking; write-only, appending, no-follow, non-blocking.</summary>
    private static class Flags
    {
        private const int WriteOnly = 1;

        public static readonly bool Known = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
        public static readonly int Read = Of(nonBlock: true, append: false, noFollow: false);
        public static readonly int Append = Of(nonBlock: true, append: true, noFollow: true) | WriteOnly;

        // The values differ between systems and, on Linux, between architectures.
        private static int Of(bool nonBlock, bool append, bool noFollow)
        {
            if (OperatingSystem.IsLinux())
            {
                var arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le;
                return 0x80000 | (nonBlock ? 0x800 : 0) | (append ? 0x400 : 0) | (noFollow ? (arm ? 0x8000 : 0x20000) : 0);
            }

            if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
            {
                var closeOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;
                return closeOnExec | (nonBlock ? 0x4 : 0) | (append ? 0x8 : 0) | (noFollow ? 0x100 : 0);
            }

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

        public static readonly int Loop = OperatingSystem.IsLinux() ? 40 : 62;
    }
}
