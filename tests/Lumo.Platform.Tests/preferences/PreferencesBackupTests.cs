using Lumo.Platform.Preferences;

namespace Lumo.Platform.Tests.Preferences;

/// <summary>
/// The backup is the last copy of what a damaged or edited prefs.json lost: a file cut short starts from
/// it, and it is never replaced by a file that lacks any of its keys.
/// </summary>
public sealed class PreferencesBackupTests : IDisposable
{
    private const int Keys = 52;

    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    /// <summary>How much of prefs.json and of its backup is left (in fifths; 5 is the whole file).</summary>
    public static TheoryData<int, int> Cuts() => new()
    {
        { 1, 5 }, // the case a player met: a fifth of the file left, a whole backup
        { 1, 4 }, // both cut short, the backup holding more
        { 4, 1 }, // both cut short, prefs.json holding more: the backup adds nothing
        { 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_file_cut_short_starts_from_its_backup_and_a_run_leaves_both_files_whole(int mainFifths, int backupFifths)
    {
        // The backup is the older file (every look 1), prefs.json the newer (every look 2).
        var (main, mainKept) = CutShort(Looks(2), mainFifths);
        var (backup, backupKept) = CutShort(Looks(1), backupFifths);
        File.WriteAllBytes(folder.PrefsFile, main);
        File.WriteAllBytes(folder.BackupFile, backup);

        using var store = PreferencesStore.Open(folder.Path, log);

        var warning = Assert.Single(log.Entries);
        Assert.Equal("warning", warning.Level);
        Assert.StartsWith($"preferences file {folder.PrefsFile} is damaged: ", warning.Text);
        var overBackup = backupKept > mainKept ? $" over the backup {folder.BackupFile} ({backupKept} entries)" : string.Empty;
        Assert.EndsWith($"; kept the readable entries ({mainKept}){overBackup}", warning.Text);
        Assert.Equal(main, File.ReadAllBytes(Assert.Single(folder.KeptAsideFiles())));
        var expected = Enumerable.Range(0, Math.Max(mainKept, backupKept)).ToDictionary(Key, i => i < mainKept ? 2 : 1);
        Assert.All(expected, e => Assert.Equal(e.Value, store.GetInt(e.Key, -1)));

        // A run's saves: the ring's, then the last. Both files then hold every key.
        for (var click = 1; click <= 3; click++)
        {
            store.SetInt($"click{click}", click);
            Assert.True(store.Save());
        }

        Assert.Single(log.Entries);
        expected["click1"] = 1;
        expected["click2"] = 2;
        Assert.Equal(expected, PrefsText.AssertWellFormed(File.ReadAllBytes(folder.BackupFile)));
        expected["click3"] = 3;
        Assert.Equal(expected, PrefsText.AssertWellFormed(File.ReadAllBytes(folder.PrefsFile)));

        // And the next start reads them without a word.
        var next = new MemoryLog();
        using var reopened = PreferencesStore.Open(folder.Path, next);
        Assert.Empty(next.Entries);
    }

    /// <summary>A prefs.json that lacks keys its backup holds (edited by hand, or read in part).</summary>
    public static TheoryData<string, byte[], int> FilesLackingKeys() => new()
    {
        { "edited by hand", PrefsText.Expected(("a", 1)), 0 },
        { "a value that is no integer", "{\"a\": 1, \"b\": \"two\"}"u8.ToArray(), 1 },
    };

    [Theory]
    [MemberData(nameof(FilesLackingKeys))]
    public void A_backup_is_not_replaced_by_a_file_lacking_its_keys_until_the_player_sets_them(string what, byte[] main, int warnings)
    {
        var backup = PrefsText.Expected(("a", 0), ("b", 2));
        File.WriteAllBytes(folder.PrefsFile, main);
        File.WriteAllBytes(folder.BackupFile, backup);
        using var store = PreferencesStore.Open(folder.Path, log);

        store.SetInt("a", 5);
        Assert.True(store.Save());
        Assert.True(store.Save());

        Assert.Equal(backup, File.ReadAllBytes(folder.BackupFile));
        Assert.Equal(PrefsText.Expected(("a", 5)), File.ReadAllBytes(folder.PrefsFile));
        Assert.False(store.HasKey("b"), what);

        // Once the player's own clicks have set the key again, the file holds every key the backup held.
        store.SetInt("b", 3);
        Assert.True(store.Save());
        Assert.Equal(backup, File.ReadAllBytes(folder.BackupFile));
        Assert.True(store.Save());
        Assert.Equal(PrefsText.Expected(("a", 5), ("b", 3)), File.ReadAllBytes(folder.BackupFile));
        Assert.Equal(warnings, log.Entries.Count);
    }

    public void Dispose() => folder.Dispose();

    private static string Key(int i) => $"countItem{i:00}_C";

    private static byte[] Looks(int value) => PrefsText.Expected([.. Enumerable.Range(0, Keys).Select(i => (Key(i), value))]);

    /// <summary>
    /// The first fifths of the file (all of it at 5), and how many entries it holds whole: each entry but
    /// the last ends in a comma, and an entry whose comma is cut off is not trusted.
    /// </summary>
    private static (byte[] Content, int Entries) CutShort(byte[] file, int fifths)
    {
        var content = fifths == 5 ? file : file[..(file.Length * fifths / 5)];
        return (content, fifths == 5 ? Keys : content.Count(b => b == (byte)','));
    }
}
