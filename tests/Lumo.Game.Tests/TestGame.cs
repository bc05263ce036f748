using Lumo.Platform;
using Lumo.Platform.Assets;
using Lumo.Platform.Audio;
using Lumo.Platform.Objects;
using Lumo.Platform.Ui;

namespace Lumo.Game.Tests;

/// <summary>
/// The real game with its real scenes and documents, stepped by hand: no window, no device. Input goes
/// through the real dispatcher at the centre of the named element.
/// </summary>
public sealed class TestGame
{
    // firstFrame: whether to run the scene's first frame too; without it the scene is only built and enabled.
    public TestGame(IPreferences? preferences = null, string? scene = null, IUrlOpener? urlOpener = null, bool firstFrame = true)
    {
        Preferences = preferences ?? new MemoryPreferences();
        var root = AssetStore.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("assets folder not found");
        // The music is decoded for real (it needs no device); the press sound needs SDL and stays silent here.
        Game = new GameWorld(GameAssets.Open(root, Log, [SharedDecoder]), Preferences, Log, GameCatalog.Create(), urlOpener);
        GameKeys.Apply(Game.Keyboard);
        GameKeys.Apply(Game.Gamepad);
        Game.LoadSceneNow(scene ?? Game.StartSceneName!);
        if (firstFrame)
        {
            Game.Step();
        }
    }

    /// <summary>Decodes the music once for all the games of a test run.</summary>
    private static readonly MemoizingDecoder SharedDecoder = new(new OggDecoder());

    public GameWorld Game { get; }

    public MemoryLog Log { get; } = new();

    public IPreferences Preferences { get; }

    public MemoryPreferences Memory => (MemoryPreferences)Preferences;

    public string? Scene => Game.CurrentScene;

    /// <summary>Opens Celestine from the start screen and runs her first frame.</summary>
    public static TestGame AtCelestine(IPreferences? preferences = null)
    {
        var game = new TestGame(preferences, "Lumo_MainScene_Celestine");
        return game;
    }

    public Element Element(string name)
    {
        foreach (var d in Game.Documents)
        {
            if (d.Query(name) is { } e)
            {
                return e;
            }
        }

        throw new InvalidOperationException($"no element '{name}' on screen");
    }

    public Element? Find(string name) => Game.Documents.Select(d => d.Query(name)).FirstOrDefault(e => e is not null);

    public T Behaviour<T>()
        where T : Behaviour => Game.Objects.Select(o => o.GetBehaviour<T>()).OfType<T>().First();

    /// <summary>A press at the element's centre; <paramref name="at"/> is the input's own time in nanoseconds.</summary>
    public void Press(string name, ulong at = 0)
    {
        var (x, y) = Centre(name);
        Game.Dispatcher.PointerDown(x, y, 0, at);
    }

    public void Release(string name, ulong at = 0)
    {
        var (x, y) = Centre(name);
        Game.Dispatcher.PointerUp(x, y, 0, at);
    }

    /// <summary>
    /// A press and a release at the centre of the element, then the rest of the frame, and the first
    /// frame of a scene it opened: a player only sees a screen once it has restored its look.
    /// </summary>
    public void Click(string name)
    {
        Press(name);
        Release(name);
        Game.Step();
        if (Game.HasPendingFirstFrames)
        {
            Game.Step();
        }
    }

    /// <summary>A key stroke, down and up, then the rest of the frame (and the first frame of a scene it opened).</summary>
    public void Key(GameKey key)
    {
        Game.Keyboard.KeyDown(key, shift: false);
        Game.Keyboard.KeyUp(key);
        Game.Step();
        if (Game.HasPendingFirstFrames)
        {
            Game.Step();
        }
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Step();
        }
    }

    public IReadOnlyList<string> Lines => Log.Lines.ToList();

    private int taken;

    /// <summary>The log lines written since the last call.</summary>
    public IReadOnlyList<string> TakeLines()
    {
        var lines = Log.Lines.Skip(taken).ToList();
        taken += lines.Count;
        return lines;
    }

    public static bool IsShown(Element e) => e.BackgroundImageTint == new Color(256f, 256f, 256f, 256f);

    public static bool IsHidden(Element e) => e.BackgroundImageTint == new Color(0f, 0f, 0f, 0f);

    private (float X, float Y) Centre(string name)
    {
        var e = Element(name);
        var box = CanvasTransform.Of(e).Box(e);
        return (box.X + (box.W / 2), box.Y + (box.H / 2));
    }
}
