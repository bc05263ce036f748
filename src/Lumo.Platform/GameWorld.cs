using Lumo.Platform.Assets;
using Lumo.Platform.Audio;
using Lumo.Platform.Logging;
using Lumo.Platform.Objects;
using Lumo.Platform.Preferences;
using Lumo.Platform.Rendering;
using Lumo.Platform.Ui;

namespace Lumo.Platform;

/// <summary>
/// The running game: its objects and their behaviours, the scene loader, and the services behaviours
/// use. The host feeds input, calls <see cref="Step"/> once a frame, applies the resolution request and
/// draws <see cref="Documents"/>.
/// <para>One frame: (1) the host dispatches input, unless first-frame calls are pending (a screen has just
/// opened: its input waits a frame, so it meets the restored screen); (2) first-frame calls of behaviours
/// enabled since the last frame, in creation order; (3) per-frame calls; (4) deferred destroys, then at
/// most one scene switch, the last request of the frame; (5) the host applies the last resolution
/// request.</para>
/// </summary>
public sealed partial class GameWorld
{
    private readonly List<GameObject> objects = [];
    private readonly List<GameObject> pendingDestroy = [];
    private readonly List<UiDocument> documents = [];
    private readonly List<Behaviour> frameBehaviours = [];
    private readonly Dictionary<string, string> sceneFiles = new(StringComparer.Ordinal);
    private readonly List<string> nextScenes = [];
    private readonly Dictionary<string, GameObject> templateObjects = new(StringComparer.Ordinal);
    private readonly List<AudioSource> pendingPlays = [];
    private readonly IUrlOpener? urlOpener;
    private string? pendingScene;
    private int nextCreationIndex;

    public GameWorld(AssetStore assets, IPreferences preferences, ILog log, BehaviourCatalog catalog, IUrlOpener? urlOpener = null)
    {
        Assets = assets;
        Preferences = preferences;
        Log = log;
        Catalog = catalog;
        this.urlOpener = urlOpener;
        Dispatcher = new EventDispatcher(() => documents);
        Keyboard = new KeyboardPlay(() => documents, Dispatcher);
        Gamepad = new GamepadPlay(Keyboard);
        foreach (var (name, file) in assets.LoadSceneList())
        {
            sceneFiles.TryAdd(name, file);
            StartSceneName ??= name;
        }
    }

    public AssetStore Assets { get; }

    public IPreferences Preferences { get; }

    /// <summary>The outfits the player keeps; in memory only unless the host opens the file.</summary>
    public OutfitsStore Outfits { get; set; } = OutfitsStore.InMemory();

    public ILog Log { get; }

    public BehaviourCatalog Catalog { get; }

    public AudioMixer Mixer { get; } = new();

    public Screen Screen { get; } = new();

    public EventDispatcher Dispatcher { get; }

    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();

    /// <summary>Runs <paramref name="work"/> on the main thread at the top of the next frame (for workers reporting back).</summary>
    public void Post(Action work) => posted.Enqueue(work);

    /// <summary>The folder pictures of outfits go to; null when there is none.</summary>
    public string? PicturesFolder { get; set; }

    /// <summary>The flash, thumbnail or crossed-out camera that answer a picture of the outfit; the host draws them.</summary>
    public CameraFeedback CameraFeedback { get; } = new();

    /// <summary>Keyboard play: the focus and the keys that work buttons.</summary>
    public KeyboardPlay Keyboard { get; }

    /// <summary>Gamepad play: the pads' buttons as keys, and their D-pads and sticks moving the focus.</summary>
    public GamepadPlay Gamepad { get; }

    /// <summary>The scene the game opens first: the first of the scene list.</summary>
    public string? StartSceneName { get; }

    public string? CurrentScene { get; private set; }

    public IReadOnlyCollection<string> SceneNames => sceneFiles.Keys;

    /// <summary>Frames stepped so far.</summary>
    public long Frame { get; private set; }

    /// <summary>
    /// Whether some behaviour still waits for its first frame: the host does not show such a frame, so
    /// a screen is first seen with its restored look.
    /// </summary>
    public bool HasPendingFirstFrames
    {
        get
        {
            // Indexed: this runs every frame, and a foreach over the read-only lists would allocate.
            foreach (var o in objects)
            {
                var behaviours = o.Behaviours;
                for (var i = 0; i < behaviours.Count; i++)
                {
                    if (behaviours[i].Enabled && !behaviours[i].Started && !o.IsDestroyed)
                    {
                        return true;
                    }
                }
            }

            return false;
        }
    }

    /// <summary>The live objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>The UI documents of the live objects, in drawing order (creation order).</summary>
    public IReadOnlyList<UiDocument> Documents => documents;

    /// <summary>Opens a scene at once, replacing what is loaded; the host calls this to begin.</summary>
    public bool LoadSceneNow(string name)
    {
        if (!sceneFiles.ContainsKey(name))
        {
            Log.Warning($"Scene '{name}' couldn't be loaded because it is not in the scene list.");
            return false;
        }

        SwitchTo(name);
        return true;
    }

    /// <summary>The scene asked for in this frame, which opens at its end; null when none was.</summary>
    public string? RequestedScene => pendingScene;

    /// <summary>
    /// Asks for a scene in single mode. Returns at once; the switch happens after the current handler and
    /// the rest of the frame. An unknown scene is reported and changes nothing.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!sceneFiles.ContainsKey(name))
        {
            Log.Warning($"Scene '{name}' couldn't be loaded because it is not in the scene list.");
            return;
        }

        pendingScene = name;
    }

    /// <summary>
    /// The scenes the current one may open next, as its behaviours named them through
    /// <see cref="MayOpen"/>. The host readies their files and pictures in idle time, so that a move
    /// shows the next screen at once. Emptied when another scene opens.
    /// </summary>
    public IReadOnlyList<string> NextScenes => nextScenes;

    /// <summary>Grows each time <see cref="NextScenes"/> changes.</summary>
    public int NextScenesVersion { get; private set; }

    /// <summary>
    /// Says that the current scene may open <paramref name="scene"/>. A name not in the scene list is
    /// left out without a word: asking for it later is what reports it.
    /// </summary>
    public void MayOpen(string scene)
    {
        if (sceneFiles.ContainsKey(scene) && !nextScenes.Contains(scene))
        {
            nextScenes.Add(scene);
            NextScenesVersion++;
        }
    }

    /// <summary>Reads what <paramref name="scene"/> is built from and returns fresh copies of its documents, for the host to draw ahead.</summary>
    public IReadOnlyList<UiDocument> PrepareScene(string scene) =>
        sceneFiles.TryGetValue(scene, out var file) ? Assets.PrepareScene(scene, file) : [];

    /// <summary>
    /// The pictures the behaviours of a scene may put on its buttons later: those authored on them, and
    /// those named by the style sheet resources they attach when they start.
    /// </summary>
    public IReadOnlyList<string> ButtonPicturesOf(string scene)
    {
        if (!sceneFiles.TryGetValue(scene, out var file))
        {
            return [];
        }

        var behaviours = Assets.LoadScene(scene, file).Objects.SelectMany(o => o.Behaviours).ToList();
        var authored = behaviours.SelectMany(b => b.Fields).Where(f => f.Kind == "picture").Select(f => f.Value);
        var sheets = behaviours.SelectMany(b => Catalog.StyleSheetsOf(b.Type)).Select(Assets.LoadStyleSheetResource).OfType<StyleSheet>();
        return [.. authored.Concat(sheets.SelectMany(s => s.Pictures)).Distinct()];
    }

    /// <summary>Runs steps 2 to 4 of a frame.</summary>
    public void Step()
    {
        Frame++;
        while (posted.TryDequeue(out var work))
        {
            work();
        }

        frameBehaviours.Clear();
        foreach (var o in objects)
        {
            frameBehaviours.AddRange(o.Behaviours);
        }

        foreach (var b in frameBehaviours)
        {
            if (b.Enabled && !b.Started && !b.GameObject.IsDestroyed)
            {
                b.Started = true;
                b.Start();
            }
        }

        // Sources that play by themselves start once their objects have had their first frame, so a
        // setting applied there (a muted music object) is in force before the first sample is heard.
        foreach (var source in pendingPlays)
        {
            if (!source.IsDestroyed)
            {
                source.Play();
            }
        }

        pendingPlays.Clear();

        foreach (var b in frameBehaviours)
        {
            if (b.Enabled && b.Started && !b.GameObject.IsDestroyed)
            {
                b.Update();
            }
        }

        FlushDestroys();
        if (pendingScene is { } scene)
        {
            pendingScene = null;
            SwitchTo(scene);
        }
    }

    // ----- the object registry -----

    public IReadOnlyList<GameObject> FindGameObjectsWithTag(string tag) =>
        objects.Where(o => !o.IsDestroyed && o.Tag == tag).ToArray();

    public GameObject? Find(string name) => objects.FirstOrDefault(o => !o.IsDestroyed && o.Name == name);

    /// <summary>Builds a new live object from a template or from another object's definition.</summary>
    public GameObject Instantiate(GameObject original)
    {
        var copy = Build(original.Definition with { Name = original.Definition.Name + "(Clone)" });
        return copy;
    }

    /// <summary>Marks an object destroyed now (it counts as absent at once) and removes it at the end of the frame.</summary>
    public void Destroy(GameObject target)
    {
        if (target.IsDestroyed || !objects.Contains(target))
        {
            return;
        }

        target.IsDestroyed = true;
        pendingDestroy.Add(target);
    }

    public void DontDestroyOnLoad(GameObject target) => target.KeepAcrossScenes = true;

    /// <summary>The template object behind a template file, for authored fields; it is never live.</summary>
    internal GameObject? TemplateObject(string path)
    {
        if (templateObjects.TryGetValue(path, out var existing))
        {
            return existing;
        }

        var template = Assets.LoadTemplate(path);
        if (template is null)
        {
            return null;
        }

        var o = new GameObject(this, template.Definition, -1);
        templateObjects[path] = o;
        return o;
    }

    // ----- services -----

    /// <summary>A style sheet resource by name, or null (reported) when there is none.</summary>
    public StyleSheet? LoadStyleSheetResource(string name) => Assets.LoadStyleSheetResource(name);

    /// <summary>
    /// Opens an address in the browser. Only absolute http and https addresses are handed on; anything
    /// else, and a browser that cannot be started, is a warning.
    /// </summary>
    public bool OpenUrl(string address)
    {
        if (!IsWebAddress(address))
        {
            Log.Warning($"refused to open '{address}': only absolute http or https addresses are opened");
            return false;
        }

        if (urlOpener is null)
        {
            Log.Warning($"cannot open '{address}': no browser is available");
            return false;
        }

        if (!urlOpener.Open(address, out var error))
        {
            Log.Warning($"cannot open '{address}': {error}");
            return false;
        }

        return true;
    }

    public static bool IsWebAddress(string address) =>
        address.Length is > 0 and < 2048
        && !address.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    // ----- building and tearing down -----

    private void SwitchTo(string scene)
    {
        foreach (var o in objects)
        {
            if (!o.KeepAcrossScenes && !o.IsDestroyed)
            {
                o.IsDestroyed = true;
                pendingDestroy.Add(o);
            }
        }

        FlushDestroys();
        Dispatcher.Reset();
        CurrentScene = scene;
        nextScenes.Clear();
        NextScenesVersion++;
        var definition = Assets.LoadScene(scene, sceneFiles[scene]);
        foreach (var o in definition.Objects)
        {
            Build(o);
        }

        // An object that removed itself while being built (a second copy of a one-per-run object) goes now,
        // before it ever sees a frame.
        FlushDestroys();
    }

    private GameObject Build(ObjectDefinition definition)
    {
        var o = new GameObject(this, definition, nextCreationIndex++);
        objects.Add(o);
        if (definition.DocumentPath is { } documentPath)
        {
            o.Document = Assets.LoadDocument(documentPath);
            documents.Add(o.Document);
        }

        foreach (var audio in definition.AudioSources)
        {
            var source = o.AddAudioSource();
            source.Loop = audio.Loop;
            source.Volume = audio.Volume;
            if (audio.ClipPath is { } clip)
            {
                source.Clip = Assets.LoadClip(clip);
            }

            if (audio.PlayOnAwake)
            {
                pendingPlays.Add(source);
            }
        }

        var where = $"{CurrentScene}/{definition.Name}";
        foreach (var b in definition.Behaviours)
        {
            if (Catalog.Create(b, this, where) is { } behaviour)
            {
                behaviour.GameObject = o;
                o.AddBehaviour(behaviour);
            }
        }

        foreach (var behaviour in o.Behaviours)
        {
            behaviour.Awake();
        }

        if (!o.IsDestroyed)
        {
            foreach (var behaviour in o.Behaviours)
            {
                behaviour.Enabled = true;
                behaviour.OnEnable();
            }
        }

        return o;
    }

    private void FlushDestroys()
    {
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in batch)
            {
                foreach (var b in o.Behaviours)
                {
                    if (b.Enabled)
                    {
                        b.Enabled = false;
                        b.OnDisable();
                    }
                }

                objects.Remove(o);
                if (o.Document is { } document)
                {
                    documents.Remove(document);
                }
            }

            Mixer.RemoveDestroyed();
        }
    }
}
