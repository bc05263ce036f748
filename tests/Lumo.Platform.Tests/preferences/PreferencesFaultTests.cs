/*
 * A file system that can be told to fail runs the store against a real folder, so each test can
 * make one chosen call throw and then look at the actual files. The list of save steps drives the
 * theory, and a separate test compares it with the calls of a clean save, so a step added to the
 * save cannot go untested. Tests start from a shared setup with a file and a backup of the same
 * content, except the one for an unreadable file, which writes its own.
 */
using Lumo.Platform.Preferences;

namespace Lumo.Platform.Tests.Preferences;

/// <summary>Every file operation of a save made to fail, once and for good.</summary>
public sealed class PreferencesFaultTests : IDisposable
{
    /// <summary>The calls a save makes over an existing good file, in order.</summary>
    private static readonly (PrefsOp Op, int Occurrence)[] SaveSteps =
    [
        (PrefsOp.CreateDirectory, 1),
        (PrefsOp.TryLock, 1),
        (PrefsOp.ReadFile, 1),
        (PrefsOp.WriteDurably, 1), // the backup's temp file
        (PrefsOp.Move, 1), // temp over the backup
        (PrefsOp.SyncDirectory, 1),
        (PrefsOp.WriteDurably, 2), // the new file's temp file
        (PrefsOp.Move, 2), // temp over prefs.json
        (PrefsOp.SyncDirectory, 2),
    ];

    private static readonly byte[] OldContent = PrefsText.Expected(("changed", 1), ("kept", 1));
    /// <summary>
    /// The result of the test's two edits over OldContent: "changed" goes from 1 to 2, "added" is
    /// new and "kept" stays.
    /// </summary>
    private static readonly byte[] NewContent = PrefsText.Expected(("added", 3), ("changed", 2), ("kept", 1));

    private readonly TempFolder folder = new();
    private readonly FaultyFileSystem fileSystem = new();
    private readonly MemoryLog log = new();

    /// <summary>
    /// Each step gives two cases: false fails that one call, true fails it and every later call of
    /// the same operation.
    /// </summary>
    public static TheoryData<PrefsOp, int, bool> Faults()
    {
        var data = new TheoryData<PrefsOp, int, bool>();
        foreach (var (op, occurrence) in SaveSteps)
        {
            data.Add(op, occurrence, false);
            data.Add(op, occurrence, true);
        }

        return data;
    }

    [Fact]
    public void The_save_steps_list_every_call_of_a_clean_save()
    {
        using var store = OpenWithOldContentSaved();
        store.SetInt("changed", 2);
        // The setup's own saves went through the same file system, so its record is cleared to
        // leave only the save under test.
        fileSystem.Reset();

        Assert.True(store.Save());

        Assert.Equal(SaveSteps, fileSystem.Calls);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Failed_step_keeps_file_and_memory_and_the_next_save_succeeds(PrefsOp op, int occurrence, bool persistent)
    {
        using var store = OpenWithOldContentSaved();
        store.SetInt("changed", 2);
        store.SetInt("added", 3);
        fileSystem.Reset();
        // Returning null lets the call through. The count runs on from save to save, so a lasting
        // fault set for the second Move also stops the first Move of the next save, which is the
        // third overall.
        fileSystem.Rule = (o, _, n) => o == op && (n == occurrence || (persistent && n > occurrence)) ? FaultyFileSystem.DiskFull() : null;

        // Only the last step comes after the rename: the new file is then in place but not known to be
        // durable, so the save still reports failure and the next one writes it again.
        var renamed = (op, occurrence) == SaveSteps[^1];
        // A lasting fault is met by two saves, to show that repeated failures do no more harm than
        // one.
        var attempts = persistent ? 2 : 1;
        for (var attempt = 1; attempt <= attempts; attempt++)
        {
            Assert.False(store.Save());

            Assert.Equal(attempt, log.Entries.Count);
            Assert.All(log.Entries, e => Assert.Equal("warning", e.Level));
            Assert.Contains(store.FilePath, log.Entries[^1].Text);
            Assert.Equal(renamed ? NewContent : OldContent, File.ReadAllBytes(store.FilePath));
            // If the last sync keeps failing, the second save finds the new content in prefs.json
            // and moves a copy over the backup before its own first sync fails. The backup is then
            // new although no save has succeeded.
            Assert.Equal(renamed && attempt > 1 ? NewContent : OldContent, File.ReadAllBytes(folder.BackupFile));
            Assert.Equal(2, store.GetInt("changed"));
            Assert.Equal(3, store.GetInt("added"));
            // No temporary file may stay behind, whichever step failed.
            Assert.Equal(["prefs.json", "prefs.json.bak", "prefs.json.lock"], folder.FileNames());
        }

        fileSystem.Rule = (_, _, _) => null;
        Assert.True(store.Save());

        Assert.Equal(attempts, log.Entries.Count);
        Assert.Equal(NewContent, File.ReadAllBytes(store.FilePath));
        // A good save backs up the file it finds, which is already the new one if only the last
        // sync had failed.
        Assert.Equal(renamed ? NewContent : OldContent, File.ReadAllBytes(folder.BackupFile));
        var fresh = new MemoryLog();
        using var reopened = PreferencesStore.Open(folder.Path, fresh);
        Assert.Empty(fresh.Entries);
        Assert.Equal(3, reopened.GetInt("added"));
    }

    [Fact]
    public void Unreadable_file_is_neither_lost_nor_written_over()
    {
        File.WriteAllBytes(folder.PrefsFile, OldContent);
        // Only reads fail here, so a store that took the file for missing could still write over
        // it.
        fileSystem.Rule = (op, _, _) => op == PrefsOp.ReadFile ? new UnauthorizedAccessException("Permission denied") : null;

        using var store = PreferencesStore.Open(folder.Path, log, fileSystem);
        store.SetInt("added", 3);

        var warning = Assert.Single(log.Entries);
        Assert.Contains(store.FilePath, warning.Text);
        Assert.False(store.HasKey("kept"));
        Assert.False(store.Save());
        Assert.Equal(OldContent, File.ReadAllBytes(store.FilePath));

        fileSystem.Rule = (_, _, _) => null;
        Assert.True(store.Save());
        // Once the file can be read, the save merges it with the key set in the meantime, and the
        // line below shows that memory takes over the file's keys too.
        Assert.Equal(PrefsText.Expected(("added", 3), ("changed", 1), ("kept", 1)), File.ReadAllBytes(store.FilePath));
        Assert.Equal(1, store.GetInt("kept"));
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Leaves file and backup equal and the log empty, so callers can count warnings from zero. The
    /// caller disposes the store.
    /// </summary>
    private PreferencesStore OpenWithOldContentSaved()
    {
        var store = PreferencesStore.Open(folder.Path, log, fileSystem);
        store.SetInt("kept", 1);
        store.SetInt("changed", 1);
        Assert.True(store.Save());
        // A second save gives the folder its backup, which the failing save must not harm either.
        Assert.True(store.Save());
        Assert.Equal(OldContent, File.ReadAllBytes(folder.BackupFile));
        Assert.Equal(OldContent, File.ReadAllBytes(store.FilePath));
        Assert.Empty(log.Entries);
        return store;
    }
}
