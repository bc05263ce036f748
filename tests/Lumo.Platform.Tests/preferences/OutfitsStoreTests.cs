/*
 * Drives OutfitsStore through Open, Keep, Save and Look on a real temporary folder, with Check
 * deciding which slots and looks exist. A file that cannot be taken as outfits is renamed aside at
 * Open and the store starts with none, while a well-formed file with a wrong place loses only that
 * place. Each case has its own folder and log, as xUnit builds a new instance for it, so counts of
 * warnings and files start from zero.
 */
using System.Diagnostics;
using System.Text;
using Lumo.Platform.Preferences;

namespace Lumo.Platform.Tests.Preferences;

/// <summary>outfits.json as the game writes it, and as a crash, a disk fault or an editor may leave it.</summary>
public sealed class OutfitsStoreTests : IDisposable
{
    // Karoline has slots 1 to 3, each with looks 0 and 1; nobody else is known.
    private static readonly OutfitsStore.LookCheck Check = (owner, slot, look) => owner == "Karoline" && slot is >= 1 and <= 3 && look is 0 or 1;

    /// <summary>
    /// Contents that must be refused as a whole, by case name. Some are broken JSON, others are
    /// valid JSON of another shape: an owner has six places, so seven are foreign, and 2147483648
    /// is one more than an int holds. The oversized text has MaxFileBytes of padding alone, so its
    /// wrapping puts it over the limit.
    /// </summary>
    private static readonly Dictionary<string, byte[]> MovedAside = new()
    {
        ["garbage"] = [0xFF, 0x00, 0x9C, 0x7B, 0x22, 0xC3],
        ["empty file"] = [],
        ["cut short"] = "{\"outfits\": {\"Karoline\": [{\"1\": 1"u8.ToArray(),
        ["comment"] = "{\"outfits\": {} // hand edit\n}"u8.ToArray(),
        ["deeply nested"] = Encoding.UTF8.GetBytes("{\"outfits\": " + new string('[', 10_000)),
        ["foreign: prefs.json's form"] = "{\n  \"countItem1_K\": 1\n}\n"u8.ToArray(),
        ["foreign: an array"] = "[1, 2, 3]"u8.ToArray(),
        ["foreign: more beside the outfits"] = "{\"outfits\": {}, \"other\": 1}"u8.ToArray(),
        ["foreign: seven places"] = "{\"outfits\": {\"Karoline\": [null, null, null, null, null, null, null]}}"u8.ToArray(),
        ["foreign: a place that is a number"] = "{\"outfits\": {\"Karoline\": [3]}}"u8.ToArray(),
        ["foreign: a slot that is no number"] = "{\"outfits\": {\"Karoline\": [{\"one\": 1}]}}"u8.ToArray(),
        ["foreign: a look that is a string"] = "{\"outfits\": {\"Karoline\": [{\"1\": \"1\"}]}}"u8.ToArray(),
        ["foreign: a look past 32 bits"] = "{\"outfits\": {\"Karoline\": [{\"1\": 2147483648}]}}"u8.ToArray(),
        ["oversized"] = Encoding.UTF8.GetBytes("{\"outfits\": {}, \"pad\": \"" + new string('x', OutfitsStore.MaxFileBytes) + "\"}"),
    };

    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    private string OutfitsFile => Path.Combine(folder.Path, OutfitsStore.FileName);

    /// <summary>
    /// Only the names are passed to the theory, which keeps the test titles readable; the test
    /// looks the bytes up again.
    /// </summary>
    public static TheoryData<string> MovedAsideCases() => [.. MovedAside.Keys];

    [Fact]
    public void Kept_outfits_are_written_beside_the_preferences_and_read_back_the_old_file_kept_as_the_backup()
    {
        var store = OutfitsStore.Open(folder.Path, log, Check);
        store.Keep("Karoline", 0, new Dictionary<int, int> { [2] = 1, [1] = 0 });
        store.Keep("Karoline", 4, new Dictionary<int, int> { [3] = 1 });
        Assert.True(store.Save());
        // Taken between the two saves, since the second save must turn exactly these bytes into
        // the backup.
        var first = File.ReadAllBytes(OutfitsFile);
        // Null empties the place, which is then written as null so that place 4 keeps its position
        // in the array.
        store.Keep("Karoline", 0, null);
        Assert.True(store.Save());

        Assert.Equal(first, File.ReadAllBytes(OutfitsFile + ".bak"));
        Assert.Equal(
            "{\n  \"outfits\": {\n    \"Karoline\": [\n      null,\n      null,\n      null,\n      null,\n      {\n        \"3\": 1\n      },\n      null\n    ]\n  }\n}\n",
            File.ReadAllText(OutfitsFile));
        // Just these two names may remain, so a temporary or lock file left by a save would fail
        // here.
        Assert.Equal([OutfitsStore.FileName, OutfitsStore.FileName + ".bak"], folder.FileNames());
        var again = OutfitsStore.Open(folder.Path, log, Check);
        Assert.Null(again.Look("Karoline", 0));
        Assert.Equal(new Dictionary<int, int> { [3] = 1 }, again.Look("Karoline", 4));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [MemberData(nameof(MovedAsideCases))]
    public void A_damaged_or_foreign_file_is_moved_aside_with_one_warning_and_the_game_goes_on_with_none(string name)
    {
        File.WriteAllBytes(OutfitsFile, MovedAside[name]);

        var store = OutfitsStore.Open(folder.Path, log, Check);

        // Checked before AssertSavesAgain, which opens the store again with the same log.
        var warning = Assert.Single(log.Entries);
        Assert.Equal("warning", warning.Level);
        Assert.Contains(OutfitsFile, warning.Text);
        var aside = Assert.Single(Directory.GetFiles(folder.Path, OutfitsStore.FileName + ".damaged-*"));
        // The copy set aside must hold the same bytes, so that a player's hand edit or a foreign
        // file can still be recovered.
        Assert.Equal(MovedAside[name], File.ReadAllBytes(aside));
        Assert.False(File.Exists(OutfitsFile));
        Assert.Null(store.Look("Karoline", 0));
        AssertSavesAgain(store);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("named pipe")]
    [InlineData("link loop")]
    public void Something_that_is_no_regular_file_is_moved_aside_unread_by_one_rename(string kind)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(OutfitsFile);
                break;
            case "named pipe":
                // Opening a pipe to read waits for a writer, and there is none here, so a store
                // that opened it would hang the test.
                using (var mkfifo = Process.Start("mkfifo", [OutfitsFile]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            default:
                // The link leads to itself, so following it can never reach a file.
                File.CreateSymbolicLink(OutfitsFile, OutfitsFile);
                break;
        }

        var store = OutfitsStore.Open(folder.Path, log, Check);

        Assert.Single(log.Entries);
        // The label differs from the .damaged- one given to regular files whose content was
        // refused.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, OutfitsStore.FileName + ".moved-aside-*"));
        AssertSavesAgain(store);
    }

    [Theory]
    [InlineData("{\"9\": 0}", "slot 9 with look 0")]
    [InlineData("{\"1\": 1, \"2\": 7}", "slot 2 with look 7")]
    public void A_place_naming_an_unknown_slot_or_a_look_out_of_range_is_dropped_with_one_warning_and_the_rest_kept(string wrong, string named)
    {
        // The wrong place sits between a good one and an empty one, to show that its neighbours
        // keep their positions. Three places are accepted though the store writes six. Nobody is
        // an owner Check does not know, so that place is dropped too.
        File.WriteAllText(OutfitsFile, $"{{\"outfits\": {{\"Karoline\": [{{\"1\": 1}}, {wrong}, null], \"Nobody\": [{{\"1\": 0}}]}}}}");

        var store = OutfitsStore.Open(folder.Path, log, Check);

        Assert.Equal(new Dictionary<int, int> { [1] = 1 }, store.Look("Karoline", 0));
        // The whole place goes, even where one of its slots was right, as with slot 1 in the
        // second case.
        Assert.Null(store.Look("Karoline", 1));
        Assert.Null(store.Look("Nobody", 0));
        // One warning for each dropped place, in file order. Places are counted from 1 in the
        // text, so index 1 is called outfit 2.
        Assert.Collection(
            log.Entries,
            e => Assert.Equal(("warning", $"kept outfit 2 of Karoline in {OutfitsFile} names {named}, which Karoline does not have; it is dropped"), e),
            e => Assert.StartsWith("kept outfit 1 of Nobody", e.Text));
        // Names set aside contain a hyphen, so no match means the file itself stayed where it was.
        Assert.Empty(Directory.GetFiles(folder.Path, "*-*"));
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Shows that the store still works after its file was moved away: the outfit is read back
    /// through a newly opened store, so it must have reached the disk. Slot 1 with look 1 passes
    /// Check, or the reopened store would drop it.
    /// </summary>
    private void AssertSavesAgain(OutfitsStore store)
    {
        store.Keep("Karoline", 1, new Dictionary<int, int> { [1] = 1 });
        Assert.True(store.Save());
        Assert.Equal(new Dictionary<int, int> { [1] = 1 }, OutfitsStore.Open(folder.Path, log, Check).Look("Karoline", 1));
    }
}
