using Lumo.Platform.Preferences;

namespace Lumo.Platform.Tests.Preferences;

/// <summary>
/// The real file system with a rule that may fail any call: given the operation, its path and how many
/// calls of that operation came before it (counting from 1 since the last <see cref="Reset"/>), the rule
/// returns the exception to throw, or null to let the call through.
/// </summary>
internal sealed class FaultyFileSystem : IPrefsFileSystem
{
    private readonly IPrefsFileSystem real = DiskPrefsFileSystem.Instance;
    private readonly Dictionary<PrefsOp, int> counts = [];

    public Func<PrefsOp, string, int, Exception?> Rule { get; set; } = (_, _, _) => null;

    public List<(PrefsOp Op, int Occurrence)> Calls { get; } = [];

    public static Exception DiskFull() => new IOException("No space left on device");

    public void Reset()
    {
        counts.Clear();
        Calls.Clear();
    }

    public void CreateDirectory(string path)
    {
        Check(PrefsOp.CreateDirectory, path);
        real.CreateDirectory(path);
    }

    public IDisposable? TryLock(string path)
    {
        Check(PrefsOp.TryLock, path);
        return real.TryLock(path);
    }

    public byte[]? ReadFile(string path, int maxBytes)
    {
        Check(PrefsOp.ReadFile, path);
        return real.ReadFile(path, maxBytes);
    }

    public void WriteDurably(string path, byte[] content)
    {
        var fault = Fault(PrefsOp.WriteDurably, path);
        if (fault is not null)
        {
            // A disk that fills up mid-write leaves a partial file behind; a refused create leaves nothing.
            if (fault is not UnauthorizedAccessException)
            {
                File.WriteAllBytes(path, content[..(content.Length / 2)]);
            }

            throw fault;
        }

        real.WriteDurably(path, content);
    }

    public void Move(string source, string destination)
    {
        Check(PrefsOp.Move, source);
        real.Move(source, destination);
    }

    public void MoveNew(string source, string destination)
    {
        Check(PrefsOp.MoveNew, destination);
        real.MoveNew(source, destination);
    }

    public bool Exists(string path)
    {
        Check(PrefsOp.Exists, path);
        return real.Exists(path);
    }

    public void Delete(string path)
    {
        Check(PrefsOp.Delete, path);
        real.Delete(path);
    }

    public void SyncDirectory(string path)
    {
        Check(PrefsOp.SyncDirectory, path);
        real.SyncDirectory(path);
    }

    private void Check(PrefsOp op, string path)
    {
        var fault = Fault(op, path);
        if (fault is not null)
        {
            throw fault;
        }
    }

    private Exception? Fault(PrefsOp op, string path)
    {
        var occurrence = counts[op] = counts.GetValueOrDefault(op) + 1;
        Calls.Add((op, occurrence));
        return Rule(op, path, occurrence);
    }
}
