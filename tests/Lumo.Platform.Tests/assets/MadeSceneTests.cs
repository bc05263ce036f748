/*
 * Runs an AssetStore over a temporary folder, mixing files on disk with texts added in memory, and
 * checks what the store reads back. xUnit builds a new instance for each case, so each gets its
 * own folder, which Dispose deletes. Files go in through Write, and both kinds of source are in
 * place before the store is asked to load.
 */
using Lumo.Platform.Assets;

namespace Lumo.Platform.Tests.Assets;

/// <summary>The scenes and texts the game makes and hands the store: where they stand in the scene list, and how they are read.</summary>
public sealed class MadeSceneTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("lumo-made-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// In the first case the mark between Start and End gives way to One and Two, in the order they
    /// were added.
    /// </summary>
    [Theory]
    [InlineData("at the mark", """<scenes><scene name="Start" file="scenes/start.xml"/><made/><scene name="End" file="scenes/end.xml"/></scenes>""", "Start One Two End")]
    [InlineData("nowhere, without a mark", """<scenes><scene name="Start" file="scenes/start.xml"/></scenes>""", "Start")]
    [InlineData("once, at the first of two marks", """<scenes><made/><scene name="Start" file="scenes/start.xml"/><made/></scenes>""", "One Two Start")]
    [InlineData("nowhere, when the list is damaged", """<scenes><scene name="Start" """, "")]
    public void Made_scenes_stand_in_the_scene_list(string where, string list, string expected)
    {
        Write("scenes/scenes.xml", list);
        var store = new AssetStore(root, new MemoryLog());
        store.AddScene("One", "scenes/one.xml", "<scene/>");
        store.AddScene("Two", "scenes/two.xml", "<scene/>");

        // A damaged list must give no scenes rather than throw: joining none gives "", the
        // expected text of that case.
        Assert.True(expected == string.Join(' ', store.LoadSceneList().Select(s => s.Name)), where);
    }

    [Fact]
    public void A_made_text_is_read_before_a_file_of_the_same_name_and_without_one()
    {
        Write("ui/made.xml", "<Document><Element name=\"FromTheFolder\"/></Document>");
        var log = new MemoryLog();
        var store = new AssetStore(root, log);
        store.Add("ui/made.xml", "<Document><Element name=\"Made\"/></Document>");
        store.Add("ui/parts.xml", "<Document><Fragment name=\"part\"><Element name=\"Part\"/></Fragment></Document>");
        // The included ui/parts.xml is never written to disk, so Part is found only if includes
        // also look among the added texts.
        Write("ui/screen.xml", "<Document><Include src=\"ui/parts.xml#part\"/></Document>");

        Assert.NotNull(store.LoadDocument("ui/made.xml").Query("Made"));
        Assert.NotNull(store.LoadDocument("ui/screen.xml").Query("Part"));
        Assert.True(store.Exists("ui/parts.xml"));
        // Neither hiding a file nor lacking one may be logged.
        Assert.Empty(log.Entries);
    }

    private void Write(string relative, string text)
    {
        // The parent folder is created first because WriteAllText does not create missing folders.
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
