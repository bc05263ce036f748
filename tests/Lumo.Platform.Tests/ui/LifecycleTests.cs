/*
 * Runs small game worlds from scene files written to a temporary folder, and checks the order of
 * behaviour calls, scene switches, object lifetime and missing sounds. Each test gets its own
 * folder, removed by Dispose when it ends. A test writes its files first, then builds a GameWorld
 * over an AssetStore on that folder, loads a scene at once and advances frames with Step. The path
 * test uses the store alone.
 */
using Lumo.Platform.Assets;
using Lumo.Platform.Audio;
using Lumo.Platform.Objects;

namespace Lumo.Platform.Tests.Ui;

public sealed class LifecycleTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("lumo-lifecycle-").FullName;

    /// <summary>
    /// Recursive, because Write makes subfolders and a plain delete fails on a folder that isn't
    /// empty.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Moments_run_in_order_and_a_scene_switch_waits_for_the_end_of_the_frame()
    {
        Write("scenes/scenes.xml", """<scenes><scene name="One" file="scenes/one.xml"/><scene name="Two" file="scenes/two.xml"/></scenes>""");
        Write("scenes/one.xml", """<scene><object name="a"><behaviour type="Recorder"/></object><object name="b"><behaviour type="Recorder"/></object></scene>""");
        Write("scenes/two.xml", """<scene><object name="c"><behaviour type="Recorder"/></object></scene>""");
        var calls = new List<string>();
        var catalog = new BehaviourCatalog();
        // Every Recorder shares the one list, so calls of different objects can be compared in a
        // single order.
        catalog.Register("Recorder", () => new Recorder(calls));
        var log = new MemoryLog();
        var game = new GameWorld(new AssetStore(root, log), new MemoryPreferences(), log, catalog);

        game.LoadSceneNow(game.StartSceneName!);
        game.Step();
        // Queues the switch: "requested" is recorded before any call the switch causes.
        game.LoadScene("Two");
        calls.Add("requested");
        // An unknown name is a warning and leaves the pending switch to "Two" in force.
        game.LoadScene("Nowhere");
        // The old scene still gets its update in this frame, without a second start. Then a and b
        // are disabled and c wakes; c has no start yet, as that belongs to a later frame.
        game.Step();

        Assert.Equal(
            [
                "a awake", "a enable", "b awake", "b enable",
                "a start", "b start", "a update", "b update",
                "requested",
                "a update", "b update", "a disable", "b disable", "c awake", "c enable",
            ],
            calls);
        Assert.Equal("Two", game.CurrentScene);
        Assert.Contains(log.Entries, e => e.Level == "warning" && e.Text.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void Kept_objects_survive_a_switch_and_destroyed_ones_count_as_absent_at_once()
    {
        Write("scenes/scenes.xml", """<scenes><scene name="One" file="scenes/one.xml"/></scenes>""");
        Write("scenes/one.xml", """<scene><object name="a" tag="t"/><object name="b"/></scene>""");
        var log = new MemoryLog();
        var game = new GameWorld(new AssetStore(root, log), new MemoryPreferences(), log, new BehaviourCatalog());
        game.LoadSceneNow("One");
        var a = game.Find("a")!;
        var b = game.Find("b")!;
        // Without this the switch below would remove a along with its scene.
        game.DontDestroyOnLoad(a);

        game.Destroy(b);
        Assert.False(b.IsPresent());
        Assert.Null(game.Find("b"));

        // Naming the current scene loads it afresh instead of doing nothing.
        game.LoadScene("One");
        game.Step();
        // The kept "a" and the new scene's own "a" and "b".
        Assert.True(a.IsPresent());
        // Both a's carry the tag and b has none, hence 2 of the 3 objects.
        Assert.Equal(2, game.FindGameObjectsWithTag("t").Count);
        Assert.Equal(3, game.Objects.Count);
    }

    [Fact]
    public void A_sound_file_that_is_missing_is_one_warning_and_leaves_the_field_without_a_clip()
    {
        Write("scenes/scenes.xml", """<scenes><scene name="One" file="scenes/one.xml"/></scenes>""");
        Write("scenes/one.xml", """<scene><object name="a"><behaviour type="Sounds"><sound field="clip" src="audio/gone.wav"/></behaviour></object><object name="b"><behaviour type="Sounds"><sound field="clip" src="audio/gone.wav"/></behaviour></object></scene>""");
        var catalog = new BehaviourCatalog();
        catalog.Register("Sounds", () => new Sounds());
        var log = new MemoryLog();
        var game = new GameWorld(new AssetStore(root, log), new MemoryPreferences(), log, catalog);

        game.LoadSceneNow("One");

        Assert.All(game.Objects, o => Assert.Null(o.GetBehaviour<Sounds>()!.clip));
        // Two objects ask for the same missing file, so the warning is given once per file, not
        // once per use.
        var warning = Assert.Single(log.Entries, e => e.Level == "warning");
        Assert.Contains("'audio/gone.wav'", warning.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers a step up, an absolute path, and a path that enters a folder and then climbs out past
    /// the root: "styles/.." is back at the root, and the next ".." leaves it.
    /// </summary>
    [Theory]
    [InlineData("../secret.css")]
    [InlineData("/etc/passwd")]
    [InlineData("styles/../../x.css")]
    public void Asset_paths_cannot_leave_the_assets_folder(string path)
    {
        var store = new AssetStore(root, new MemoryLog());

        Assert.Null(store.FullPath(path));
        Assert.Null(store.LoadStyleSheetResource(path));
    }

    /// <summary>
    /// Creates the folders on the way; CreateDirectory does nothing when they already exist.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private sealed class Sounds : Behaviour
    {
        /// <summary>
        /// Starts with a clip on purpose: finding null afterwards proves that binding the scene's
        /// "clip" entry overwrote it, rather than never touching it.
        /// </summary>
        public AudioClip? clip = AudioClip.Silent("before binding");
    }

    /// <summary>
    /// Writes its object's name with each moment, which requires the object to be attached before
    /// Awake runs.
    /// </summary>
    private sealed class Recorder(List<string> calls) : Behaviour
    {
        protected override void Awake() => calls.Add($"{GameObject.Name} awake");

        protected override void OnEnable() => calls.Add($"{GameObject.Name} enable");

        protected override void Start() => calls.Add($"{GameObject.Name} start");

        protected override void Update() => calls.Add($"{GameObject.Name} update");

        protected override void OnDisable() => calls.Add($"{GameObject.Name} disable");
    }
}
