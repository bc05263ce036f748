using System.Runtime.InteropServices;

namespace Lumo.Platform.Preferences;

/// <summary>The real file system behind <see cref="IPrefsFileSystem"/>.</summary>
public sealed partial class DiskPrefsFileSystem : IPrefsFileSystem
{
    // errno EWOULDBLOCK as .NET reports a lock held elsewhere: Linux 11, macOS/BSD 35.
    private const int LinuxWouldBlock = 11;
    private const int BsdWouldBlock = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsLockViolation = unchecked((int)0x80070021);
    private const int InvalidArgument = 22;

    public static DiskPrefsFileSystem Instance { get; } = new();

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public IDisposable? TryLock(string path)
    {
        try
        {
            // On Unix .NET takes an advisory flock for FileShare.None; the kernel drops it when the
            // process dies, so a killed copy never leaves the folder locked.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult is LinuxWouldBlock or BsdWouldBlock
                                        or WindowsSharingViolation or WindowsLockViolation)
        {
            return null;
        }
    }

    public byte[]? ReadFile(string path, int maxBytes)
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
    }

    public void WriteDurably(string path, byte[] content)
    {
        // No buffer of our own, so Flush(true) has nothing left to hand down but the OS cache.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void MoveNew(string source, string destination) => File.Move(source, destination, overwrite: false);

    public bool Exists(string path) => File.Exists(path);

    public void Delete(string path) => File.Delete(path);

    public void SyncDirectory(string path)
    {
        // Windows has no call to flush a folder, and NTFS journals renames itself.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var fd = Open(path, DirectoryOpenFlags());
        if (fd < 0)
        {
            throw new IOException($"cannot open the folder {path} to flush it: {Marshal.GetLastPInvokeErrorMessage()}");
        }

        try
        {
            if (Fsync(fd) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                // Some file systems cannot flush a folder at all; there is nothing more to do on them.
                if (errno != InvalidArgument)
                {
                    throw new IOException($"cannot flush the folder {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
                }
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private static int DirectoryOpenFlags()
    {
        // O_RDONLY is 0 everywhere; O_DIRECTORY differs by platform and, on Linux, by architecture.
        if (OperatingSystem.IsLinux())
        {
            return RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000;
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

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
