/*
 * Tests PreferencesStore through real files in a temporary folder, plus a faulty file system where
 * an operation must be held or refused. A typical test opens a store, changes integers in memory,
 * saves, and compares the bytes of prefs.json with text from PrefsText.Expected, which is built
 * without the store's own writer. The log is checked as well: a run without trouble must leave it
 * empty, and a failed save must leave a warning naming the file. Tests on background saves use
 * events to fix the order of steps, and dispose the store before they read the files.
 */
using System.Runtime.Versioning;
using CsCheck;
using Lumo.Platform.Preferences;

namespace Lumo.Platform.Tests.Preferences;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so the folder and
/// the log start empty every time and tests cannot see each other's files.
/// </summary>
public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    [Fact]
    public void Writes_are_visible_at_once_and_reach_the_disk_only_through_save()
    {
        using (var store = PreferencesStore.Open(folder.Path, log))
        {
            Assert.Equal(folder.PrefsFile, store.FilePath);
            Assert.Equal(5, store.GetInt("missing", 5));
            Assert.False(store.HasKey("missing"));

            store.SetInt("key", 1);
            // Keys are compared ordinally: "key" and "Key" are two entries with values 1 and 2,
            // and "KEY" is a third name that nothing has set.
            store.SetInt("Key", 2);

            Assert.Equal(1, store.GetInt("key"));
            Assert.Equal(2, store.GetInt("Key"));
            Assert.False(store.HasKey("KEY"));
            Assert.False(File.Exists(store.FilePath));
        }

        // Disposing without a save writes nothing.
        Assert.False(File.Exists(folder.PrefsFile));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Save_writes_the_stored_format_and_keeps_the_previous_file_as_backup()
    {
        using var store = PreferencesStore.Open(folder.Path, log);
        store.SetInt("countItem1_C", 1);
        store.SetInt("countItem10_C", 0);
        Assert.True(store.Save());
        // Ordinal order puts "countItem10_C" first: the names part after "countItem1", where '0'
        // (0x30) sorts before '_' (0x5F). A culture-aware sort could order them differently and
        // change the bytes.
        var first = "{\n  \"countItem10_C\": 0,\n  \"countItem1_C\": 1\n}\n"u8.ToArray();
        Assert.Equal(first, File.ReadAllBytes(store.FilePath));

        store.SetInt("max", int.MaxValue);
        store.SetInt("min", int.MinValue);
        Assert.True(store.Save());

        Assert.Equal(
            PrefsText.Expected(("countItem10_C", 0), ("countItem1_C", 1), ("max", int.MaxValue), ("min", int.MinValue)),
            File.ReadAllBytes(store.FilePath));
        Assert.Equal(first, File.ReadAllBytes(folder.BackupFile));
        // The lock file is still there after a save while the store is open, and no temporary file
        // is left beside it.
        Assert.Equal(["prefs.json", "prefs.json.bak", "prefs.json.lock"], folder.FileNames());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Any_keys_and_values_come_back_exactly_after_save_and_open()
    {
        var isValidText = (string s) => s.EnumerateRunes().Sum(r => r.Utf16SequenceLength) == s.Length;
        // Sizes start at 0, so a sample may have no pairs at all, or an empty key.
        var entries = Gen.Select(Gen.String[0, 12].Where(isValidText), Gen.Int).Array[0, 12];
        var round = 0;
        entries.Sample(pairs =>
        {
            var expected = new Dictionary<string, int>(StringComparer.Ordinal);
            // CsCheck samples on several threads at once: each sample has a folder of its own.
            var directory = Path.Combine(folder.Path, $"round{Interlocked.Increment(ref round)}");
            using (var store = PreferencesStore.Open(directory, log))
            {
                foreach (var (key, value) in pairs)
                {
                    store.SetInt(key, value);
                    // When a sample repeats a key, the last value wins here, and the store has to
                    // behave the same way.
                    expected[key] = value;
                }

                Assert.True(store.Save());
            }

            using var reopened = PreferencesStore.Open(directory, log);
            Assert.Empty(log.Entries);
            // The fallback differs from the expected value in its lowest bit, for example 6 for 7,
            // so a key lost on the way to the disk cannot pass by returning its default.
            Assert.All(expected, e => Assert.Equal(e.Value, reopened.GetInt(e.Key, e.Value ^ 1)));
            Assert.Equal(expected, PrefsText.AssertWellFormed(File.ReadAllBytes(reopened.FilePath)));
        }, iter: 40);
    }

    [Fact]
    public void Key_that_is_not_valid_text_is_refused_at_once()
    {
        using var store = PreferencesStore.Open(folder.Path, log);

        // A lone high surrogate has no UTF-8 form. The refusal has to come from SetInt and leave
        // nothing in memory, so that the save below still succeeds.
        Assert.Throws<ArgumentException>(() => store.SetInt("half\uD800", 1));
        Assert.False(store.HasKey("half\uD800"));
        Assert.True(store.Save());
    }

    [Fact]
    public void Two_stores_on_one_folder_keep_each_other_s_changes()
    {
        using (var setup = PreferencesStore.Open(folder.Path, log))
        {
            setup.SetInt("shared", 5);
            Assert.True(setup.Save());
        }

        using var first = PreferencesStore.Open(folder.Path, log);
        // Both stores are opened before either saves, so each has read "shared" as 5 and neither
        // knows the other's later keys.
        using var second = PreferencesStore.Open(folder.Path, log);
        first.SetInt("shared", 6);
        first.SetInt("fromFirst", 1);
        second.SetInt("fromSecond", 2);

        // Writing back what it read, as a screen's first frame does, is not changing it, nor is writing
        // the 0 a key not stored yet reads as.
        second.SetInt("shared", 5);
        second.SetInt("fromFirst", 0);
        // Unlike "fromFirst", no other store gives this key a value, so its 0 does end up in the
        // file.
        second.SetInt("neverSet", 0);

        Assert.True(first.Save());
        // The second save must merge: it takes the file as the first store left it and lays only
        // its own changes on top. The merged values also enter its memory, as the GetInt checks
        // below show.
        Assert.True(second.Save());

        // The second copy still had the old "shared" in memory but never changed it, so the file keeps 6.
        Assert.Equal(PrefsText.Expected(("fromFirst", 1), ("fromSecond", 2), ("neverSet", 0), ("shared", 6)), File.ReadAllBytes(folder.PrefsFile));
        Assert.Equal(6, second.GetInt("shared"));
        Assert.Equal(1, second.GetInt("fromFirst"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Saves_in_the_background_keep_the_copy_as_asked_for_and_land_in_order()
    {
        // The first save is held on the disk until the test lets it go.
        using var writing = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var fileSystem = new FaultyFileSystem
        {
            Rule = (op, _, occurrence) =>
            {
                // Only the first durable write blocks. The event stays set once released, so
                // nothing later can hang on it.
                if (op == PrefsOp.WriteDurably && occurrence == 1)
                {
                    writing.Set();
                    release.Wait();
                }

                return null;
            },
        };
        var store = PreferencesStore.Open(folder.Path, log, fileSystem);
        store.StartSavingInBackground();
        store.SetInt("a", 1);
        store.SetInt("b", 1);
        // With background saving on, true comes back while the write is still held, so it does not
        // mean that the data is on the disk.
        Assert.True(store.Save());
        // Waits until the background save is inside its write; without this the next calls might
        // run before it and prove nothing about overlap.
        writing.Wait();

        // Reads, writes and the next save go on while the first is on the disk.
        store.SetInt("a", 2);
        store.SetInt("c", 3);
        Assert.Equal(2, store.GetInt("a"));
        Assert.True(store.Save());
        // Release has to come before Dispose, which finishes the pending saves and would otherwise
        // wait for the held write.
        release.Set();
        store.Dispose();

        // The first save wrote what was there when it was asked for (now the backup), the second after it.
        Assert.Equal(PrefsText.Expected(("a", 1), ("b", 1)), File.ReadAllBytes(folder.BackupFile));
        Assert.Equal(PrefsText.Expected(("a", 2), ("b", 1), ("c", 3)), File.ReadAllBytes(folder.PrefsFile));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_write_made_while_its_key_is_being_saved_waits_for_the_next_save()
    {
        using var release = new ManualResetEventSlim();
        using var writing = new ManualResetEventSlim();
        var fileSystem = new FaultyFileSystem();
        using (var first = PreferencesStore.Open(folder.Path, log, fileSystem))
        {
            first.SetInt("a", 1);
            Assert.True(first.Save());
        }

        // Set only after the first store has saved a = 1, so that save runs freely and only the
        // background one stops at its move.
        fileSystem.Rule = (op, _, _) =>
        {
            if (op == PrefsOp.Move)
            {
                writing.Set();
                release.Wait();
            }

            return null;
        };
        var store = PreferencesStore.Open(folder.Path, log, fileSystem);
        store.StartSavingInBackground();
        store.SetInt("a", 2);
        store.SetInt("b", 2);
        Assert.True(store.Save());
        writing.Wait();
        // The save under way has already taken a = 2. The 3 must stay in memory without reaching
        // that file, and Dispose does not write it either.
        store.SetInt("a", 3);
        release.Set();
        store.Dispose();

        // The save kept neither the newer value out of memory nor wrote it.
        Assert.Equal(3, store.GetInt("a"));
        Assert.Equal(PrefsText.Expected(("a", 2), ("b", 2)), File.ReadAllBytes(folder.PrefsFile));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Lock_held_by_another_copy_fails_the_save_until_it_is_free()
    {
        using var store = PreferencesStore.Open(folder.Path, log);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        store.SetInt("a", 2);

        // An exclusive handle on the lock file plays the other copy. The save waits, logging an
        // info entry, then gives up with a warning and returns false.
        using (new FileStream(folder.PrefsFile + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.False(store.Save());
        }

        Assert.Equal(["info", "warning"], log.Entries.Select(e => e.Level));
        Assert.Contains("waiting up to 1 s for", log.Entries[0].Text);
        Assert.Contains(store.FilePath, log.Entries[1].Text);
        Assert.Equal(PrefsText.Expected(("a", 1)), File.ReadAllBytes(folder.PrefsFile));
        Assert.Equal(2, store.GetInt("a"));
        // The failed save left a = 2 pending, so saving again is enough, without another SetInt.
        Assert.True(store.Save());
        Assert.Equal(PrefsText.Expected(("a", 2)), File.ReadAllBytes(folder.PrefsFile));
    }

    [Fact]
    public void Missing_data_folder_is_created()
    {
        var directory = Path.Combine(folder.Path, "not", "yet");

        using var store = PreferencesStore.Open(directory, log);
        store.SetInt("a", 1);

        // Checked before any save: the folder, with its missing parent, already exists by then.
        Assert.True(Directory.Exists(directory));
        Assert.True(store.Save());
        Assert.Equal(PrefsText.Expected(("a", 1)), File.ReadAllBytes(Path.Combine(directory, "prefs.json")));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Data_folder_that_cannot_be_created_leaves_a_store_in_memory_whose_saves_fail()
    {
        // A file where a folder should be stops even root from creating it.
        var blocker = Path.Combine(folder.Path, "blocker");
        File.WriteAllText(blocker, "");
        var directory = Path.Combine(blocker, "data");

        using var store = PreferencesStore.Open(directory, log);
        store.SetInt("a", 1);

        Assert.Equal(1, store.GetInt("a"));
        Assert.False(store.Save());
        Assert.False(store.Save());
        // One opening and two failed saves leave three warnings between them, so a repeated
        // failure is not passed over in silence.
        Assert.Equal(3, log.Entries.Count);
        Assert.All(log.Entries, e => Assert.Contains(store.FilePath, e.Text));
        Assert.All(log.Entries, e => Assert.Equal("warning", e.Level));
    }

    [Fact]
    public void Read_only_folder_fails_the_save_until_it_is_writable()
    {
        // Root writes into a read-only folder regardless, so the refusals come through the seam here,
        // as the kernel would give them to a player.
        var fileSystem = new FaultyFileSystem();
        using var store = PreferencesStore.Open(folder.Path, log, fileSystem);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        store.SetInt("a", 2);
        // The rule captures this variable, not its value, so setting it to false later lifts the
        // refusal without replacing the rule.
        var readOnly = true;
        fileSystem.Rule = (op, path, _) => readOnly && RefusedInReadOnlyFolder(op, path) ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : null;

        Assert.False(store.Save());

        AssertReadOnlySaveFailed(store);
        readOnly = false;
        Assert.True(store.Save());
        Assert.Equal(PrefsText.Expected(("a", 2)), File.ReadAllBytes(folder.PrefsFile));
    }

    [NotRootFact]
    [UnsupportedOSPlatform("windows")]
    public void Read_only_folder_by_permissions_fails_the_save_until_it_is_writable()
    {
        using var store = PreferencesStore.Open(folder.Path, log);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        store.SetInt("a", 2);
        var writable = File.GetUnixFileMode(folder.Path);
        // Read and execute for everyone, no write: files in the folder can still be listed and
        // opened, but none can be created, renamed or deleted.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            Assert.False(store.Save());
        }
        finally
        {
            // Restored even when the assertion fails, because TempFolder could not delete the
            // files of a folder without write permission.
            File.SetUnixFileMode(folder.Path, writable);
        }

        AssertReadOnlySaveFailed(store);
        Assert.True(store.Save());
        Assert.Equal(PrefsText.Expected(("a", 2)), File.ReadAllBytes(folder.PrefsFile));
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Refuses what changes the folder's entries. Taking the lock fails only if its file would have
    /// to be created; after an earlier save it exists, so the save gets past the lock and fails at
    /// the write.
    /// </summary>
    private static bool RefusedInReadOnlyFolder(PrefsOp op, string path) =>
        op is PrefsOp.WriteDurably or PrefsOp.Move or PrefsOp.MoveNew or PrefsOp.Delete
        || (op == PrefsOp.TryLock && !File.Exists(path));

    /// <summary>
    /// Call this after the failed save and before the next good one: it expects a = 1 on the disk,
    /// a = 2 in memory, and the log holding just that one warning.
    /// </summary>
    private void AssertReadOnlySaveFailed(PreferencesStore store)
    {
        var warning = Assert.Single(log.Entries);
        Assert.Equal("warning", warning.Level);
        Assert.Contains(store.FilePath, warning.Text);
        Assert.Equal(PrefsText.Expected(("a", 1)), File.ReadAllBytes(folder.PrefsFile));
        Assert.Equal(2, store.GetInt("a"));
        // A refused save must not leave its temporary file behind.
        Assert.DoesNotContain(folder.FileNames(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
