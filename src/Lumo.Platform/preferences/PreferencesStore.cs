using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lumo.Platform.Logging;
using Lumo.Platform.Objects;

namespace Lumo.Platform.Preferences;

/// <summary>
/// The game's integer settings, kept in prefs.json in the data folder. Reads and writes go to a working
/// copy in memory; only <see cref="Save"/> puts it on the disk, atomically and durably, with the previous
/// good file kept as prefs.json.bak. A damaged file never stops the game: what can be read is kept and the
/// file itself is kept aside. Two running copies share the file through prefs.json.lock, and each save
/// writes only the keys that copy changed on top of what is on the disk.
/// </summary>
public sealed class PreferencesStore : IPreferences, IDisposable
{
    public const string FileName = "prefs.json";

    private static readonly TimeSpan LockTimeout = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LockRetryInterval = TimeSpan.FromMilliseconds(20);
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly object gate = new();
    private readonly string dataDirectory;
    private readonly ILog log;
    private readonly IPrefsFileSystem fileSystem;
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    // Keys set to another value since the last load or save: a save lays exactly these over the file on
    // the disk, so a second running copy's changes to other keys survive.
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);

    // The damaged content this store last kept aside, so that a save over the same bytes neither copies
    // them again nor warns a second time.
    private byte[]? keptAsideContent;
    private bool disposed;

    private PreferencesStore(string dataDirectory, ILog log, IPrefsFileSystem fileSystem)
    {
        this.dataDirectory = Path.GetFullPath(dataDirectory);
        this.log = log;
        this.fileSystem = fileSystem;
        FilePath = Path.Combine(this.dataDirectory, FileName);
    }

    /// <summary>&lt;data folder&gt;/prefs.json.</summary>
    public string FilePath { get; }

    private string BackupPath => FilePath + ".bak";

    private string LockPath => FilePath + ".lock";

    private string TempPath => FilePath + ".tmp";

    private string BackupTempPath => BackupPath + ".tmp";

    public static PreferencesStore Open(string dataDirectory, ILog log) =>
        Open(dataDirectory, log, DiskPrefsFileSystem.Instance);

    /// <summary>Opens over any file system; tests use it to make single steps fail.</summary>
    public static PreferencesStore Open(string dataDirectory, ILog log, IPrefsFileSystem fileSystem)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(fileSystem);
        var store = new PreferencesStore(dataDirectory, log, fileSystem);
        store.Load();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A key that is not valid Unicode could never be written, and every later save would fail on it.
        try
        {
            _ = StrictUtf8.GetByteCount(key);
        }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException("a preferences key must be valid Unicode text", nameof(key), e);
        }

        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);

            // Writing back the value a read gives (0 for a key not stored yet) is no change: screens
            // restore every key on their first frame, and that must not undo what another copy of the
            // game saved meanwhile. Such a key is still written by the next save if the file lacks it.
            var held = values.TryGetValue(key, out var stored) ? stored : 0;
            values[key] = value;
            if (held != value)
            {
                changed.Add(key);
            }
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    /// <summary>
    /// Writes the working copy to the disk. True only once the new file is durable; on any failure the
    /// file on the disk and the working copy stay as they were, a warning is logged, and the next call
    /// tries again.
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            IDisposable? held = null;
            try
            {
                fileSystem.CreateDirectory(dataDirectory);
                held = AcquireLock();
                if (held is null)
                {
                    log.Warning($"preferences not saved to {FilePath}: another copy of the game held {LockPath} for over {LockTimeout.TotalSeconds:0.#} s");
                    return false;
                }

                var onDisk = ReadCurrent();
                if (onDisk.DamagedAndNotKeptAside)
                {
                    log.Warning($"preferences not saved to {FilePath}: it is damaged and could not be kept aside, so it is left as it is");
                    return false;
                }

                // The file's values, with this copy's changes over them and what only this copy holds added.
                var merged = new Dictionary<string, int>(onDisk.Values, StringComparer.Ordinal);
                foreach (var (key, value) in values)
                {
                    if (changed.Contains(key))
                    {
                        merged[key] = value;
                    }
                    else
                    {
                        merged.TryAdd(key, value);
                    }
                }

                var content = PrefsFormat.Write(merged);

                // The old file becomes the backup only if it was good: a damaged one has been kept aside
                // already and must not push out the last good backup.
                if (onDisk.GoodContent is { } previous)
                {
                    fileSystem.WriteDurably(BackupTempPath, previous);
                    fileSystem.Move(BackupTempPath, BackupPath);
                    fileSystem.SyncDirectory(dataDirectory);
                }

                fileSystem.WriteDurably(TempPath, content);
                fileSystem.Move(TempPath, FilePath);
                fileSystem.SyncDirectory(dataDirectory);

                values.Clear();
                foreach (var (key, value) in merged)
                {
                    values[key] = value;
                }

                changed.Clear();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DeleteQuietly(TempPath);
                DeleteQuietly(BackupTempPath);
                log.Warning($"preferences not saved to {FilePath}: {e.Message}");
                return false;
            }
            finally
            {
                ReleaseQuietly(held);
            }
        }
    }

    /// <summary>Forgets the working copy's unsaved changes; it does not save them.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
        }
    }

    private void Load()
    {
        try
        {
            fileSystem.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"preferences kept in memory only, {FilePath} cannot be saved: cannot create the data folder ({e.Message})");
            return;
        }

        try
        {
            var current = ReadCurrent();
            foreach (var (key, value) in current.Values)
            {
                values[key] = value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file is left alone: a save reads it again first and fails the same way rather than
            // writing over settings it could not see.
            log.Warning($"preferences file {FilePath} cannot be read, starting from defaults: {e.Message}");
        }
    }

    /// <summary>
    /// Reads prefs.json, or the backup when nothing in it is readable. A damaged file is kept aside and
    /// reported in one warning. Throws only when the file exists but cannot be read.
    /// </summary>
    private DiskState ReadCurrent()
    {
        var content = fileSystem.ReadFile(FilePath, PrefsFormat.MaxFileBytes + 1);
        if (content is null)
        {
            return new DiskState(new Dictionary<string, int>(StringComparer.Ordinal), null, false);
        }

        var parsed = PrefsFormat.Parse(content);
        if (!parsed.IsDamaged)
        {
            return new DiskState(parsed.Values, content, false);
        }

        if (keptAsideContent is not null && content.AsSpan().SequenceEqual(keptAsideContent))
        {
            // Already reported and kept aside; the same choice of entries is made again without a word.
            return new DiskState(parsed.Values.Count > 0 ? parsed.Values : ReadBackup(out _), null, false);
        }

        var message = new StringBuilder($"preferences file {FilePath} is damaged: {parsed.Problem}; ");
        var keptAside = KeepAside(message);
        if (keptAside)
        {
            keptAsideContent = content;
        }

        var usable = parsed.Values;
        if (usable.Count > 0)
        {
            message.Append(CultureInfo.InvariantCulture, $"; kept the readable entries ({usable.Count})");
        }
        else
        {
            usable = ReadBackup(out var fromBackup);
            message.Append(fromBackup
                ? $"; restored the backup {BackupPath} ({usable.Count} entries)"
                : "; nothing readable and no usable backup, starting from defaults");
        }

        log.Warning(message.ToString());
        return new DiskState(usable, null, !keptAside);
    }

    private Dictionary<string, int> ReadBackup(out bool usable)
    {
        usable = false;
        try
        {
            var content = fileSystem.ReadFile(BackupPath, PrefsFormat.MaxFileBytes + 1);
            if (content is not null)
            {
                var parsed = PrefsFormat.Parse(content);
                usable = parsed.Values.Count > 0 || !parsed.IsDamaged;
                if (usable)
                {
                    return parsed.Values;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable backup is no worse than a missing one.
        }

        return new Dictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Copies prefs.json to prefs.json.damaged-&lt;UTC time&gt;[-n], never over an earlier copy, and says
    /// where in <paramref name="message"/>.
    /// </summary>
    private bool KeepAside(StringBuilder message)
    {
        var stem = $"{FilePath}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        try
        {
            for (var n = 0; n < 1000; n++)
            {
                var target = n == 0 ? stem : $"{stem}-{n}";
                if (fileSystem.Exists(target))
                {
                    continue;
                }

                try
                {
                    fileSystem.CopyNew(FilePath, target);
                    message.Append(CultureInfo.InvariantCulture, $"the original is kept as {target}");
                    return true;
                }
                catch (IOException) when (fileSystem.Exists(target))
                {
                    // Another copy of the game took this name a moment ago; try the next one.
                }
            }

            message.Append("no free name to keep the original aside");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message.Append(CultureInfo.InvariantCulture, $"the original could not be kept aside ({e.Message})");
        }

        return false;
    }

    private IDisposable? AcquireLock()
    {
        var start = Stopwatch.GetTimestamp();
        while (true)
        {
            var held = fileSystem.TryLock(LockPath);
            if (held is not null || Stopwatch.GetElapsedTime(start) >= LockTimeout)
            {
                return held;
            }

            Thread.Sleep(LockRetryInterval);
        }
    }

    private void DeleteQuietly(string path)
    {
        try
        {
            fileSystem.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temp file is harmless: the next save writes over it.
        }
    }

    private void ReleaseQuietly(IDisposable? held)
    {
        try
        {
            held?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The saved file is already in place; closing the lock file cannot undo that.
            log.Info($"could not close {LockPath}: {e.Message}");
        }
    }

    /// <param name="Values">The entries to build on.</param>
    /// <param name="GoodContent">The file's bytes when it exists and is undamaged: the next backup.</param>
    /// <param name="DamagedAndNotKeptAside">True when writing over the file would lose the player's original.</param>
    private sealed record DiskState(Dictionary<string, int> Values, byte[]? GoodContent, bool DamagedAndNotKeptAside);
}
