using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lumo.Platform.Files;
using Lumo.Platform.Logging;
using Lumo.Platform.Objects;

namespace Lumo.Platform.Preferences;

/// <summary>
/// The game's integer settings, kept in prefs.json in the data folder. Reads and writes go to a working
/// copy in memory; only <see cref="Save()"/> puts it on the disk, atomically and durably, with the previous
/// good file kept as prefs.json.bak. A damaged file never stops the game: what can be read is kept and the
/// file itself is kept aside. Two running copies share the file through prefs.json.lock, and each save
/// writes only the keys that copy changed on top of what is on the disk. Whatever else is found at one of
/// these names (a folder, a link, a pipe) is never followed nor opened: it is moved aside once, or, when it
/// cannot be, said once, and the game goes on. Saves may run off the caller's thread
/// (<see cref="SavesInBackground"/>): each takes the working copy as it stands when asked for, and they
/// reach the disk one at a time in the order they were asked for.
/// </summary>
public sealed class PreferencesStore : IPreferences, IDisposable
{
    public const string FileName = "prefs.json";

    private static readonly TimeSpan LockTimeout = TimeSpan.FromSeconds(1);

    /// <summary>How long the last save of a run waits for a lock another copy holds.</summary>
    public static readonly TimeSpan QuitLockTimeout = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan LockRetryInterval = TimeSpan.FromMilliseconds(20);
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // gate guards the working copy (values, changed, saving, disposed); diskGate, the disk work and what it
    // knows (the fields from savesStopped on), so that a save under way never holds up a read or a write.
    private readonly object gate = new();
    private readonly object diskGate = new();
    private readonly string dataDirectory;
    private readonly ILog log;
    private readonly IPrefsFileSystem fileSystem;
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    // Keys set to another value since the last load or save: a save lays exactly these over the file on
    // the disk, so a second running copy's changes to other keys survive.
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);

    // The last save asked for; each save's disk work starts once the one before it is done.
    private Task saving = Task.CompletedTask;
    private bool disposed;

    // The saves left to the saver's thread, each with the save before it and what it tells when done.
    private readonly Queue<(Snapshot Snapshot, Task Before, TaskCompletionSource Done)> queued = new();
    private Thread? saver;

    // Said once a run: a damaged file or a leftover at prefs.json or its temporary name that could not be
    // moved aside (it is then left alone, and nothing is saved in this run), a prefs.json that is no
    // regular file, a missing file whose backup was restored, a lock or backup name that cannot be used.
    private bool savesStopped;
    private bool reportedNotRegular;
    private bool reportedMissing;
    private bool withoutLock;
    private bool withoutBackup;

    // The keys the backup holds, null until known. The game never removes a key, so a file that lacks
    // some of them lost them to damage or an editor, and does not replace the backup.
    private HashSet<string>? backupKeys;

    // A damaged file moved aside this run: what it held (or its backup) is in memory already.
    private bool movedAside;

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
    /// Whether <see cref="Save()"/> takes the working copy as it stands and leaves the disk work to a
    /// thread of the store's own (see <see cref="StartSavingInBackground"/>).
    /// </summary>
    public bool SavesInBackground => saver is not null;

    /// <summary>
    /// From now on, <see cref="Save()"/> takes the working copy as it stands and leaves the disk work to a
    /// thread of the store's own, started here, so the caller never waits for the disk; a failure is still
    /// logged as a warning. The game does this, so that a ring move's frame does no file work.
    /// </summary>
    public void StartSavingInBackground()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            saver ??= StartSaver();
        }

        Thread StartSaver()
        {
            var thread = new Thread(SaveQueued) { IsBackground = true, Name = "preferences saves" };
            thread.Start();
            return thread;
        }
    }

    /// <summary>
    /// Writes the working copy to the disk. True only once the new file is durable; on any failure the
    /// file on the disk and the working copy stay as they were, a warning is logged, and the next call
    /// tries again, unless what stood in the way cannot be moved aside: that is said once, and the saves of
    /// the run then fail without a word. With <see cref="SavesInBackground"/>, true when the save is under
    /// way, false when the saves of the run have stopped.
    /// </summary>
    public bool Save()
    {
        if (saver is null)
        {
            return Save(LockTimeout);
        }

        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            queued.Enqueue((new Snapshot(this), saving, done));
            saving = done.Task;
            Monitor.Pulse(gate);
            return !Volatile.Read(ref savesStopped);
        }
    }

    // The saver's thread: the saves queued, one after another, each once the save before it is done.
    private void SaveQueued()
    {
        while (true)
        {
            (Snapshot Snapshot, Task Before, TaskCompletionSource Done) next;
            lock (gate)
            {
                while (queued.Count == 0)
                {
                    if (disposed)
                    {
                        return;
                    }

                    Monitor.Wait(gate);
                }

                next = queued.Dequeue();
            }

            try
            {
                WaitQuietly(next.Before);
                Write(next.Snapshot, LockTimeout);
                next.Done.SetResult();
            }
            catch (Exception e)
            {
                // An error of the game's own: the save's task holds it, and goes unobserved.
                next.Done.SetException(e);
            }
        }
    }

    /// <summary>
    /// <see cref="Save()"/> on the caller's thread, once the saves asked for before it are done, waiting up
    /// to <paramref name="lockTimeout"/> for a lock another copy of the game holds (the last save of a run
    /// waits longer: nothing comes after it).
    /// </summary>
    public bool Save(TimeSpan lockTimeout)
    {
        Task before;
        Snapshot snapshot;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            snapshot = new Snapshot(this);
            before = saving;
            saving = done.Task;
        }

        try
        {
            WaitQuietly(before);
            return Write(snapshot, lockTimeout);
        }
        finally
        {
            done.SetResult();
        }
    }

    /// <summary>A save's disk work: lays <paramref name="snapshot"/> over the file, and once it is durable takes what the file holds into the working copy.</summary>
    private bool Write(Snapshot snapshot, TimeSpan lockTimeout)
    {
        lock (diskGate)
        {
            // What stops the saves of this run has been reported; nothing goes over it.
            if (savesStopped)
            {
                return false;
            }

            IDisposable? held = null;
            try
            {
                fileSystem.CreateDirectory(dataDirectory);
                held = AcquireLock(lockTimeout);
                if (held is null)
                {
                    log.Warning($"preferences not saved to {FilePath}: another copy of the game held {LockPath} for over {lockTimeout.TotalSeconds:0.#} s");
                    return false;
                }

                var onDisk = ReadCurrent();
                if (savesStopped)
                {
                    return false;
                }

                // The file's values, with this copy's changes over them and what only this copy holds added.
                var merged = new Dictionary<string, int>(onDisk.Values, StringComparer.Ordinal);
                foreach (var (key, value) in snapshot.Values)
                {
                    if (snapshot.Changed.Contains(key))
                    {
                        merged[key] = value;
                    }
                    else
                    {
                        merged.TryAdd(key, value);
                    }
                }

                var content = PrefsFormat.Write(merged);

                // The old file becomes the backup only if it was good (a damaged one has been kept aside
                // already) and holds every key the backup holds.
                if (onDisk.GoodContent is { } previous && BackupMayTake(onDisk.Values))
                {
                    const string withoutIt = "saves go on without a backup";
                    if (Step(BackupTempPath, "temporary file", withoutIt, () => fileSystem.WriteDurably(BackupTempPath, previous))
                        && Step(BackupPath, "backup", withoutIt, () => fileSystem.Move(BackupTempPath, BackupPath)))
                    {
                        backupKeys = [.. onDisk.Values.Keys];
                        fileSystem.SyncDirectory(dataDirectory);
                    }
                    else
                    {
                        withoutBackup = true;
                        DeleteQuietly(BackupTempPath);
                    }
                }

                const string noSaves = "nothing is saved in this run";
                if (!Step(TempPath, "temporary file", noSaves, () => fileSystem.WriteDurably(TempPath, content))
                    || !Step(FilePath, "file", noSaves, () => fileSystem.Move(TempPath, FilePath)))
                {
                    Volatile.Write(ref savesStopped, true);
                    DeleteQuietly(TempPath);
                    return false;
                }

                fileSystem.SyncDirectory(dataDirectory);

                TakeSaved(snapshot, merged);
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

    /// <summary>
    /// Takes the file just saved from <paramref name="snapshot"/> into the working copy: the other copy's
    /// values of keys this one left alone, and this copy's changes as saved. A key set again since the
    /// snapshot was taken keeps its newer value, still to be saved.
    /// </summary>
    private void TakeSaved(Snapshot snapshot, Dictionary<string, int> merged)
    {
        lock (gate)
        {
            foreach (var (key, value) in merged)
            {
                if (!changed.Contains(key))
                {
                    values[key] = value;
                }
                else if (snapshot.Changed.Contains(key) && values[key] == value)
                {
                    changed.Remove(key);
                }
            }
        }
    }

    /// <summary>Forgets the working copy's unsaved changes, once the saves asked for are done; it does not save them.</summary>
    public void Dispose()
    {
        Task pending;
        lock (gate)
        {
            disposed = true;
            pending = saving;
            Monitor.Pulse(gate);
        }

        WaitQuietly(pending);
    }

    // A save that failed on an error of the game's own is not thrown again at the saves after it: its
    // task goes unobserved, and that is reported as such.
    private static void WaitQuietly(Task save) => ((IAsyncResult)save).AsyncWaitHandle.WaitOne();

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

            // A save must know what the backup holds before it may replace it.
            if (backupKeys is null)
            {
                _ = ReadBackup(out _);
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
    /// Reads prefs.json, or the backup when nothing in it is readable or it is missing. A damaged file, or
    /// a folder or a loop of links in its place, is moved aside and reported in one warning. Throws only
    /// when the file exists but cannot be read.
    /// </summary>
    private DiskState ReadCurrent()
    {
        byte[]? content;
        try
        {
            content = fileSystem.ReadFile(FilePath, PrefsFormat.MaxFileBytes + 1);
        }
        catch (NotARegularFileException e) when (e.Kind != FileKind.Folder)
        {
            // A pipe or a device holds no settings: it is never read, and a save puts a file in its place.
            if (!reportedNotRegular)
            {
                log.Warning($"preferences file {e.Message}: it is not read, and the next save puts a regular file in its place");
                reportedNotRegular = true;
            }

            reportedMissing = true;
            return new DiskState(ReadBackup(out _), null);
        }
        catch (IOException e) when (e is NotARegularFileException or SymbolicLinkException)
        {
            // A folder or a loop of links would stop every save that renames the new file into place.
            return new DiskState(PutAside(new StringBuilder($"preferences file {e.Message}; "), null), null);
        }

        if (content is null && movedAside)
        {
            return new DiskState(new Dictionary<string, int>(StringComparer.Ordinal), null);
        }

        if (content is null)
        {
            var fromBackup = ReadBackup(out var usable);
            if (usable && !reportedMissing)
            {
                log.Warning($"preferences file {FilePath} is missing; restored the backup {BackupPath} ({fromBackup.Count} entries), kept until a good file is saved");
            }

            reportedMissing = true;
            return new DiskState(fromBackup, null);
        }

        var parsed = PrefsFormat.Parse(content);
        if (!parsed.IsDamaged)
        {
            return new DiskState(parsed.Values, content);
        }

        var problem = content.Length == 0 ? "it is empty" : parsed.Problem;
        return new DiskState(PutAside(new StringBuilder($"preferences file {FilePath} is damaged: {problem}; "), parsed), null);
    }

    /// <summary>
    /// Moves what is at prefs.json aside: the file that was read as <paramref name="damaged"/>, or, when
    /// that is null, what is no file at all. Says where in one warning together with what the game goes on
    /// from, and returns that: the readable entries, with a cut-short file's missing tail taken from the
    /// backup, or else the backup.
    /// </summary>
    private Dictionary<string, int> PutAside(StringBuilder message, PrefsParseResult? damaged)
    {
        var target = KeepAside(FilePath, damaged is null ? SafeFile.MovedAside : SafeFile.Damaged, out var failure);
        message.Append(target is null ? NotKeptAside(damaged is null ? "it" : "the original", failure)
            : damaged is null ? $"moved it aside to {target}" : $"the original is kept as {target}");

        // The file is gone from its place now: the next read finds none, and needs no word about it.
        movedAside |= target is not null;
        reportedMissing = true;
        var readable = damaged?.Values ?? [];
        if (readable.Count > 0)
        {
            message.Append(CultureInfo.InvariantCulture, $"; kept the readable entries ({readable.Count})");

            // A file that ends before its object closes lost its tail; the backup holds the keys that
            // were there, and the damaged file's own values are the newer ones.
            if (damaged is { CutShort: true } && ReadBackup(out _) is var backup && backup.Keys.Any(k => !readable.ContainsKey(k)))
            {
                message.Append(CultureInfo.InvariantCulture, $" over the backup {BackupPath} ({backup.Count} entries)");
                foreach (var (key, value) in readable)
                {
                    backup[key] = value;
                }

                readable = backup;
            }
        }
        else
        {
            readable = ReadBackup(out var fromBackup);
            message.Append(fromBackup
                ? $"; restored the backup {BackupPath} ({readable.Count} entries)"
                : damaged is null ? "; no usable backup, starting from defaults" : "; nothing readable and no usable backup, starting from defaults");
        }

        if (target is null)
        {
            Volatile.Write(ref savesStopped, true);
            message.Append(damaged is null
                ? "; it is left as it is, and nothing is saved in this run"
                : "; the file is left as it is and not read again, and nothing is saved over it in this run");
        }

        log.Warning(message.ToString());
        return readable;
    }

    /// <summary>The backup's readable entries when it is usable, else none; learns which keys it holds.</summary>
    private Dictionary<string, int> ReadBackup(out bool usable)
    {
        usable = false;
        try
        {
            var content = fileSystem.ReadFile(BackupPath, PrefsFormat.MaxFileBytes + 1);
            var parsed = content is null ? null : PrefsFormat.Parse(content);
            backupKeys = parsed is null ? [] : [.. parsed.Values.Keys];
            if (parsed is not null && (parsed.Values.Count > 0 || !parsed.IsDamaged))
            {
                usable = true;
                return parsed.Values;
            }
        }
        catch (IOException e) when (e is NotARegularFileException or SymbolicLinkException)
        {
            // Whatever is at the backup's name holds no settings; a save renames the backup over it.
            backupKeys = [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable backup is no worse than a missing one, but what it holds is not known.
        }

        return new Dictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>Whether the backup may be replaced by a file holding <paramref name="previous"/>: never by one that lacks any of its keys.</summary>
    private bool BackupMayTake(Dictionary<string, int> previous)
    {
        if (withoutBackup)
        {
            return false;
        }

        if (backupKeys is null)
        {
            _ = ReadBackup(out _);
        }

        return backupKeys is { } held && held.All(previous.ContainsKey);
    }

    /// <summary>
    /// Runs a step of a save on <paramref name="path"/>. When a folder or a link stands at the name, it is
    /// moved aside with one warning and the step runs once more; when it cannot be moved, that is said
    /// once, with <paramref name="otherwise"/>, and the step is not done (false).
    /// </summary>
    private bool Step(string path, string what, string otherwise, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (IOException e) when (e is NotARegularFileException or SymbolicLinkException)
        {
            var target = KeepAside(path, SafeFile.MovedAside, out var failure);
            if (target is null)
            {
                log.Warning($"preferences {what} {e.Message}; {NotKeptAside("it", failure)}; {otherwise}");
                return false;
            }

            log.Warning($"preferences {what} {e.Message}; moved it aside to {target}");
        }

        step();
        return true;
    }

    private static string NotKeptAside(string what, string? reason) =>
        reason is null ? $"no free name to keep {what} aside" : $"{what} could not be kept aside ({reason})";

    /// <summary>
    /// Moves whatever is at <paramref name="source"/> aside to &lt;name&gt;.&lt;label&gt;-&lt;UTC time&gt;[-n]
    /// by one rename, never over an earlier copy. Null when it could not, with the error in
    /// <paramref name="failure"/>, or null there when no name was free.
    /// </summary>
    private string? KeepAside(string source, string label, out string? failure)
    {
        failure = null;
        try
        {
            return SafeFile.MoveAside(source, label, fileSystem.Exists, fileSystem.MoveNew);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    private IDisposable? AcquireLock(TimeSpan timeout)
    {
        if (withoutLock)
        {
            return NoLock.Instance;
        }

        var start = Stopwatch.GetTimestamp();
        var waiting = false;
        while (true)
        {
            IDisposable? held = null;
            if (!Step(LockPath, "lock", "saves go on without it", () => held = fileSystem.TryLock(LockPath)))
            {
                withoutLock = true;
                return NoLock.Instance;
            }

            if (held is not null || Stopwatch.GetElapsedTime(start) >= timeout)
            {
                return held;
            }

            // Said once a save, so a save that seems slow (the last one of a run waits longest) tells why.
            if (!waiting)
            {
                log.Info($"waiting up to {timeout.TotalSeconds:0.#} s for {LockPath}: another copy of the game holds it");
                waiting = true;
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

    /// <summary>The working copy as a save found it.</summary>
    private sealed class Snapshot(PreferencesStore store)
    {
        public Dictionary<string, int> Values { get; } = new(store.values, StringComparer.Ordinal);

        public HashSet<string> Changed { get; } = new(store.changed, StringComparer.Ordinal);
    }

    /// <param name="Values">The entries to build on.</param>
    /// <param name="GoodContent">The file's bytes when it exists and is undamaged: the next backup.</param>
    private sealed record DiskState(Dictionary<string, int> Values, byte[]? GoodContent);

    /// <summary>What a save holds when the lock's name cannot be used: nothing.</summary>
    private sealed class NoLock : IDisposable
    {
        public static NoLock Instance { get; } = new();

        public void Dispose()
        {
        }
    }
}
