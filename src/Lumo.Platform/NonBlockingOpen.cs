using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Lumo.Platform;

/// <summary>
/// Opens a path without waiting on it: an ordinary open of a FIFO blocks until the other end is opened,
/// which may be never. Linux's flags; elsewhere an ordinary open.
/// </summary>
public static partial class NonBlockingOpen
{
    /// <summary>errno when the path is a FIFO that nothing reads (or a device or socket that takes no open).</summary>
    public const int NoReader = 6;

    /// <summary>errno when the path is a folder.</summary>
    public const int IsAFolder = 21;

    private const int ReadOnly = 0x0;
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Truncate = 0x200;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int GetFlags = 3;
    private const int SetFlags = 4;
    private const int ReadWriteForAll = 0x1B6;

    /// <summary>
    /// <paramref name="path"/> made or emptied and open for writing, with no buffer of the stream's own;
    /// null, with the system's error number in <paramref name="errno"/>, when it cannot be opened so (a
    /// FIFO that nothing reads: <see cref="NoReader"/>). Once open, a write waits for a slow reader as on
    /// any output.
    /// </summary>
    public static FileStream? ForWriting(string path, out int errno) =>
        OperatingSystem.IsLinux()
            ? Open(path, WriteOnly | Create | Truncate, FileAccess.Write, out errno)
            : Ordinary(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0), out errno);

    /// <summary>
    /// <paramref name="path"/> open for reading, with no buffer of the stream's own; a FIFO at once, before
    /// anything has it open for writing (a read finds its end while nothing does); null, with the system's
    /// error number in <paramref name="errno"/>, when it cannot be opened.
    /// </summary>
    public static FileStream? ForReading(string path, out int errno) =>
        OperatingSystem.IsLinux()
            ? Open(path, ReadOnly, FileAccess.Read, out errno)
            : Ordinary(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0), out errno);

    private static FileStream Ordinary(FileStream stream, out int errno)
    {
        errno = 0;
        return stream;
    }

    private static FileStream? Open(string path, int how, FileAccess access, out int errno)
    {
        errno = 0;
        var fd = Open(path, how | NonBlocking | CloseOnExec, ReadWriteForAll);
        if (fd < 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var flags = Fcntl(fd, GetFlags, 0);
        if (flags < 0 || Fcntl(fd, SetFlags, flags & ~NonBlocking) < 0)
        {
            errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            return null;
        }

        return new FileStream(handle, access, bufferSize: 0);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);
}
