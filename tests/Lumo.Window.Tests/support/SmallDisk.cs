using System.Diagnostics;
using System.Globalization;

namespace Lumo.Window.Tests.Support;

/// <summary>
/// A real file system with only so much room: a small tmpfs mounted at a folder for one test, unmounted
/// afterwards. Mounting needs root (CI runs as root); elsewhere the test is skipped, and under CI=true fails.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private const int PageKb = 4;

    private SmallDisk(string path) => Path = path;

    /// <summary>The mounted folder.</summary>
    public string Path { get; }

    /// <summary>Mounts a disk at <paramref name="folder"/> (made if missing) with <paramref name="freeKb"/> KB free, to the page.</summary>
    public static SmallDisk Mount(string folder, int freeKb)
    {
        Directory.CreateDirectory(folder);
        var size = Math.Max(freeKb, PageKb).ToString(CultureInfo.InvariantCulture);
        using (var mount = Process.Start("mount", ["-t", "tmpfs", "-o", $"size={size}k", "tmpfs", folder])!)
        {
            mount.WaitForExit();
            const string reason = "a small file system cannot be mounted here (mount needs root)";
            Assert.False(mount.ExitCode != 0 && Environment.GetEnvironmentVariable("CI") == "true", reason);
            Skip.If(mount.ExitCode != 0, reason);
        }

        var disk = new SmallDisk(folder);
        if (freeKb == 0)
        {
            disk.Fill();
        }

        return disk;
    }

    /// <summary>Takes what room is left with a file of its own, named "filler".</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Dispose()
    {
        using var unmount = Process.Start("umount", [Path])!;
        unmount.WaitForExit();
    }
}
