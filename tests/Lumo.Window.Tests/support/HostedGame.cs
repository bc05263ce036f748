using Lumo.Game;
using Lumo.Platform;
using Lumo.Platform.Assets;
using Lumo.Platform.Logging;
using Lumo.Platform.Sdl;
using Lumo.Platform.Ui;
using SDL;
using static SDL.SDL3;

namespace Lumo.Window.Tests.Support;

/// <summary>
/// The real game in an SDL window of the test process (offscreen driver unless another is named): the host runs its frames, and
/// events are put on SDL's queue as the window system would deliver them.
/// </summary>
public sealed unsafe class HostedGame : IDisposable
{
    // log: the game's log when not the memory log (a test of allocations gives the real one).
    public HostedGame(string? scene = null, ILog? log = null, string videoDriver = "offscreen")
    {
        InProcess.UseDrivers(videoDriver);
        log ??= Log;
        Host = SdlHost.TryCreate(log, out var error) ?? throw new InvalidOperationException(error);
        var root = AssetStore.Locate(AppContext.BaseDirectory)!;
        Game = new GameWorld(GameAssets.Open(root, log, Host.AudioDecoders), Preferences, log, GameCatalog.Create(), Host.UrlOpener);
        Host.SyncScreen(Game.Screen);
        Assert.True(Game.LoadSceneNow(scene ?? Game.StartSceneName!));
    }

    public SdlHost Host { get; }

    public GameWorld Game { get; }

    public MemoryLog Log { get; } = new();

    public MemoryPreferences Preferences { get; } = new();

    /// <summary>The game's window.</summary>
    public SDL_Window* Window
    {
        get
        {
            int count;
            var windows = SDL_GetWindows(&count);
            try
            {
                return count > 0 ? windows[0] : throw new InvalidOperationException("no window");
            }
            finally
            {
                SDL_free(windows);
            }
        }
    }

    public void Run(int frames) => Host.Run(Game, maxFrames: frames);

    /// <summary>Runs frames until the screen has settled and the pictures of what it may open are ready.</summary>
    public void RunUntilReady()
    {
        for (var frame = 0; frame < 1000 && (frame < 20 || Host.IsPrefetching); frame++)
        {
            Host.WaitForPrefetchWorker();
            Run(1);
        }
    }

    public Element Element(string name) =>
        Game.Documents.Select(d => d.Query(name)).FirstOrDefault(e => e is not null) ?? throw new InvalidOperationException($"no element '{name}'");

    /// <summary>A left-button press or release at the centre of the named element; <paramref name="which"/> is the mouse it comes from.</summary>
    public void PushMouse(string element, bool down, SDL_MouseID which = 0)
    {
        var (x, y) = Centre(element);
        PushMouse(x, y, down, which);
    }

    /// <summary>The centre of the named element, in window coordinates.</summary>
    public (float X, float Y) Centre(string element)
    {
        var target = Element(element);
        var box = Letterbox.For(Game.Screen.Width, Game.Screen.Height).ToWindow(CanvasTransform.Of(target).Box(target));
        return (box.X + (box.W / 2), box.Y + (box.H / 2));
    }

    /// <summary>A left-button press or release at a point of the window.</summary>
    public void PushMouse(float x, float y, bool down, SDL_MouseID which = 0)
    {
        var e = default(SDL_Event);
        e.button.type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
        e.button.which = which;
        e.button.button = (byte)SDLButton.SDL_BUTTON_LEFT;
        e.button.down = down;
        e.button.x = x;
        e.button.y = y;
        if (!SDL_PushEvent(&e))
        {
            throw new InvalidOperationException($"SDL took no event: {SDL_GetError()}");
        }
    }

    public void PushWindowEvent(SDL_EventType type)
    {
        var e = default(SDL_Event);
        e.window.type = type;
        e.window.windowID = SDL_GetWindowID(Window);
        Assert.True(SDL_PushEvent(&e));
    }

    public void Dispose() => Host.Dispose();
}
