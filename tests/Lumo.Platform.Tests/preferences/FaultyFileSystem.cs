using System.Text;
using System.Text.Json;
using Lumo.Platform.Preferences;

namespace Lumo.Platform.Tests.Preferences;

/// <summary>A fresh folder under the system temp folder, removed again afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("lumo-prefs-").FullName;
    }

    public string Path { get; }

    public string PrefsFile => System.IO.Path.Combine(Path, PreferencesStore.FileName);

    public string BackupFile => PrefsFile + ".bak";

    public string[] KeptAsideFiles() => Directory.GetFiles(Path, PreferencesStore.FileName + ".damaged-*");

    public string[] FileNames() =>
        [.. Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)!).Order(StringComparer.Ordinal)];

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A test that failed may leave a child process writing here; the temp folder is the OS's to clean.
        }
    }
}

internal static class PrefsText
{
    /// <summary>The file as the game writes it, built by hand so the test does not trust the writer.</summary>
    public static byte[] Expected(params (string Key, int Value)[] entries)
    {
        var sorted = entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
        var text = new StringBuilder("{\n");
        for (var i = 0; i < sorted.Length; i++)
        {
            text.Append($"  \"{sorted[i].Key}\": {sorted[i].Value}").Append(i < sorted.Length - 1 ? ",\n" : "\n");
        }

        return Encoding.UTF8.GetBytes(sorted.Length == 0 ? "{}\n" : text.Append("}\n").ToString());
    }

    /// <summary>The entries of a backup, or none when it is not in the stored format.</summary>
    public static Dictionary<string, int> AssertWellFormedOrEmpty(byte[] content)
    {
        try
        {
            return AssertWellFormed(content);
        }
        catch (Exception e) when (e is Xunit.Sdk.XunitException or JsonException)
        {
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// Checks the file is in the stored format: UTF-8 without BOM, one object of 32-bit integers, one
    /// key per line in ordinal order, trailing newline. Returns its entries.
    /// </summary>
    public static Dictionary<string, int> AssertWellFormed(byte[] content)
    {
        Assert.False(content.AsSpan().StartsWith("\uFEFF"u8), "the file starts with a BOM");
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(content);
        Assert.EndsWith("}\n", text);
        using var document = JsonDocument.Parse(content);
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        var entries = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            Assert.True(property.Value.TryGetInt32(out var value), $"{property.Name} is not a 32-bit integer");
            Assert.True(entries.TryAdd(property.Name, value), $"{property.Name} appears twice");
        }

        Assert.Equal(entries.Keys.Order(StringComparer.Ordinal), entries.Keys);
        Assert.Equal(entries.Count == 0 ? 1 : entries.Count + 2, text.Count(c => c == '\n'));
        return entries;
    }
}

/// <summary>The file operations of <see cref="IPrefsFileSystem"/>, named for fault injection.</summary>
public enum PrefsOp
{
    CreateDirectory,
    TryLock,
    ReadFile,
    WriteDurably,
    Move,
    MoveNew,
    Exists,
    Delete,
    SyncDirectory,
}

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
