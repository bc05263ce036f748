/*
 * Each case writes a damaged prefs.json beside a backup, opens the store and compares its keys
 * with those that should survive. The case table says where they come from: the file's readable
 * entries, the backup, or the first laid over the second. The same test then saves once, to show
 * that the repair is complete and the backup untouched. Separate tests cover a byte order mark,
 * repeated opens after damage, and damage done while a store is already open.
 */
using System.Text;
using Lumo.Platform.Preferences;

namespace Lumo.Platform.Tests.Preferences;

/// <summary>prefs.json as a crash, a disk fault or a player's editor may leave it.</summary>
public sealed class PreferencesDamagedFileTests : IDisposable
{
    /// <summary>
    /// Its one key appears in no damaged file, so finding it in the store proves that the backup
    /// was read.
    /// </summary>
    private static readonly byte[] GoodBackup = PrefsText.Expected(("fromBackup", 7));

    /// <summary>
    /// UsesBackup marks a file that yields no entry at all, and Kept lists the entries that one
    /// does yield. A file that is complete but has unusable values keeps its readable entries
    /// without the backup; only one cut short sets OverBackup too. Each case needs UsesBackup or
    /// Kept, because the test reads Kept without a null check when UsesBackup is false.
    /// </summary>
    private static readonly Dictionary<string, DamagedCase> Cases = new()
    {
        ["garbage"] = new([0xFF, 0x00, 0x9C, 0x7B, 0x22, 0xC3], UsesBackup: true),
        ["garbage, backup damaged too"] = new("\x01\x02 not json"u8.ToArray(), UsesBackup: true, BackupContent: "[1]"u8.ToArray()),
        ["empty file"] = new([], UsesBackup: true),
        ["whitespace only"] = new(" \n\t"u8.ToArray(), UsesBackup: true),
        // A file cut short lost its tail: the backup fills in what the readable part does not hold.
        ["truncated"] = new("{\n  \"a\": 1,\n  \"b\": 2,\n  \"c"u8.ToArray(), Kept: [("a", 1), ("b", 2)], OverBackup: true),
        // A number at the cut may itself be cut short ("2" of "25"), so it is not trusted.
        ["truncated in a number"] = new("{\n  \"a\": 1,\n  \"b\": 2"u8.ToArray(), Kept: [("a", 1)], OverBackup: true),
        ["array"] = new("[1, 2, 3]\n"u8.ToArray(), UsesBackup: true),
        ["bare number"] = new("42\n"u8.ToArray(), UsesBackup: true),
        ["string value"] = new("{\"a\": 1, \"s\": \"5\"}"u8.ToArray(), Kept: [("a", 1)]),
        ["float value"] = new("{\"a\": 1, \"f\": 1.5, \"e\": 1e3}"u8.ToArray(), Kept: [("a", 1)]),
        ["2^31"] = new("{\"a\": 1, \"big\": 2147483648}"u8.ToArray(), Kept: [("a", 1)]),
        ["-2^31-1 beside both limits"] = new(
            "{\"max\": 2147483647, \"min\": -2147483648, \"small\": -2147483649}"u8.ToArray(),
            Kept: [("max", int.MaxValue), ("min", int.MinValue)]),
        ["bool and null"] = new("{\"a\": 1, \"t\": true, \"z\": null}"u8.ToArray(), Kept: [("a", 1)]),
        ["nested object"] = new("{\"a\": 1, \"n\": {\"x\": 1, \"y\": [2]}, \"b\": 2}"u8.ToArray(), Kept: [("a", 1), ("b", 2)]),
        ["only wrong types"] = new("{\"s\": \"x\", \"f\": 0.5}"u8.ToArray(), UsesBackup: true),
        ["duplicate keys, last wins"] = new("{\"a\": 1, \"b\": 5, \"a\": 2}"u8.ToArray(), Kept: [("a", 2), ("b", 5)]),
        ["deeply nested"] = new(Encoding.UTF8.GetBytes("{\"a\": 1, \"d\": " + new string('[', 10_000)), Kept: [("a", 1)]),
        ["more after the object"] = new("{\"a\": 1} {\"b\": 2}"u8.ToArray(), Kept: [("a", 1)]),
        ["comment"] = new("{\"a\": 1, // hand edit\n \"b\": 2}"u8.ToArray(), Kept: [("a", 1)]),
        ["huge"] = new(Encoding.UTF8.GetBytes("{\"a\": 1, \"pad\": \"" + new string('x', 5 * 1024 * 1024) + "\"}"), UsesBackup: true),
    };

    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    /// <summary>
    /// The theory receives names only, as the private DamagedCase cannot appear in a public
    /// signature.
    /// </summary>
    public static TheoryData<string> CaseNames() => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Damaged_file_is_kept_aside_and_every_readable_key_kept(string name)
    {
        var damaged = Cases[name];
        var backup = damaged.BackupContent ?? GoodBackup;
        File.WriteAllBytes(folder.PrefsFile, damaged.Content);
        File.WriteAllBytes(folder.BackupFile, backup);

        using var store = PreferencesStore.Open(folder.Path, log);

        // One warning covers the whole open, even where both the file and its backup are damaged.
        var warning = Assert.Single(log.Entries);
        Assert.Equal("warning", warning.Level);
        Assert.Contains(store.FilePath, warning.Text);
        var keptAside = Assert.Single(folder.KeptAsideFiles());
        // The copy must match byte for byte, so that a player can still recover by hand what the
        // store could not read.
        Assert.Equal(damaged.Content, File.ReadAllBytes(keptAside));
        var expected = damaged.UsesBackup
            ? PrefsText.AssertWellFormedOrEmpty(backup)
            : damaged.Kept!.ToDictionary(e => e.Key, e => e.Value);
        // The file's own entries win over the backup's. For "truncated" the backup gives
        // fromBackup = 7 and the file adds a = 1 and b = 2, so three keys are expected.
        if (damaged.OverBackup)
        {
            var overBackup = PrefsText.AssertWellFormedOrEmpty(backup);
            foreach (var (key, value) in expected)
            {
                overBackup[key] = value;
            }

            expected = overBackup;
        }
        foreach (var (key, value) in expected)
        {
            // The default of -99 is no case's value, so a missing key cannot pass for a stored
            // one.
            Assert.Equal(value, store.GetInt(key, defaultValue: -99));
        }

        // The key is expected only where the backup is consulted and is the good one. In "string
        // value" it must be absent: the file is whole, and one bad value is no reason to bring
        // back old keys.
        Assert.Equal((damaged.UsesBackup || damaged.OverBackup) && damaged.BackupContent is null, store.HasKey("fromBackup"));
        // A key whose value is unusable must be absent, not present with some default.
        Assert.False(store.HasKey("s") || store.HasKey("f") || store.HasKey("big") || store.HasKey("n") || store.HasKey("pad"));

        // The next save writes a clean file over it without a second warning or a second copy, and
        // the good backup is not pushed out by the damaged file.
        store.SetInt("added", 1);
        Assert.True(store.Save());
        Assert.Single(log.Entries);
        Assert.Single(folder.KeptAsideFiles());
        // This holds for the damaged "[1]" backup as well: the save leaves its bytes alone.
        Assert.Equal(backup, File.ReadAllBytes(folder.BackupFile));
        var written = PrefsText.AssertWellFormed(File.ReadAllBytes(store.FilePath));
        // Both sides are sorted because a dictionary promises no order. Comparing the full lists
        // also catches an extra key that the loop above would not notice.
        Assert.Equal(expected.Append(new("added", 1)).OrderBy(e => e.Key, StringComparer.Ordinal), written.OrderBy(e => e.Key, StringComparer.Ordinal));
    }

    [Fact]
    public void File_with_byte_order_mark_is_accepted_as_is()
    {
        // An editor may add a BOM on save; the content is still the game's own, so it is not damage.
        File.WriteAllBytes(folder.PrefsFile, [0xEF, 0xBB, 0xBF, .. PrefsText.Expected(("a", 1), ("b", -2))]);

        using var store = PreferencesStore.Open(folder.Path, log);

        Assert.Empty(log.Entries);
        Assert.Empty(folder.KeptAsideFiles());
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(-2, store.GetInt("b"));
        Assert.True(store.Save());
        // The save writes the plain format again, without the mark.
        Assert.Equal(PrefsText.Expected(("a", 1), ("b", -2)), File.ReadAllBytes(store.FilePath));
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_by_one_rename_and_the_next_load_finds_none()
    {
        var content = "{\"a\": 1, \"s\": \"x\"}"u8.ToArray();
        File.WriteAllBytes(folder.PrefsFile, content);

        // All three opens share one log. The first warns and renames the file; the second and
        // third find nothing at the name, so the count stays at one.
        for (var i = 1; i <= 3; i++)
        {
            using var store = PreferencesStore.Open(folder.Path, log);
            Assert.Single(log.Entries);
        }

        var keptAside = Assert.Single(folder.KeptAsideFiles());
        Assert.Equal(content, File.ReadAllBytes(keptAside));
        // Nothing was saved here, so no new file may appear at the name.
        Assert.False(File.Exists(folder.PrefsFile));
    }

    [Fact]
    public void File_damaged_between_load_and_save_is_kept_aside_before_the_save_rewrites_it()
    {
        // The folder is empty at this point, so the damage can only be noticed when the save reads
        // the file again.
        using var store = PreferencesStore.Open(folder.Path, log);
        store.SetInt("mine", 1);
        var handEdited = "{\"theirs\": 2, \"oops\": tru"u8.ToArray();
        File.WriteAllBytes(folder.PrefsFile, handEdited);

        Assert.True(store.Save());

        var warning = Assert.Single(log.Entries);
        Assert.Contains(store.FilePath, warning.Text);
        Assert.Equal(handEdited, File.ReadAllBytes(Assert.Single(folder.KeptAsideFiles())));
        // The save merges what it can read into its own keys: "theirs" is whole and stays, while
        // "oops" is cut off in its value and is dropped.
        Assert.Equal(PrefsText.Expected(("mine", 1), ("theirs", 2)), File.ReadAllBytes(store.FilePath));
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The defaults describe a file that needs no backup, with GoodBackup standing beside it.
    /// </summary>
    private sealed record DamagedCase(
        byte[] Content,
        bool UsesBackup = false,
        (string Key, int Value)[]? Kept = null,
        byte[]? BackupContent = null,
        bool OverBackup = false);
}
