using Lumo.Game;
using Lumo.Platform;
using Lumo.Platform.Logging;
using Lumo.Platform.Preferences;
using Lumo.Platform.Sdl;
using Lumo.Platform.Ui;

namespace Lumo.Bench;

/// <summary>
/// The game in this process: the real host loop with SDL's offscreen driver, and the game's own log and
/// preferences store, writing to files as in play.
/// </summary>
internal sealed unsafe class Stage(string repo, ILog log, PreferencesStore preferences, SdlHost host)
{
    public SdlHost Host => host;

    public string Repo => repo;

    /// <summary>A game of the repository's assets, opened on <paramref name="scene"/>.</summary>
    public GameWorld Open(string scene)
    {
        var root = Path.Combine(repo, "assets");
        var w = new GameWorld(GameAssets.Open(root, log, host.AudioDecoders), preferences, log, GameCatalog.Create(), host.UrlOpener);
        host.SyncScreen(w.Screen);
        w.LoadSceneNow(scene);
        return w;
    }

    /// <summary>
    /// Frames until the screen is still and the pictures of its neighbours are ready, and half a second
    /// more: what the game does once they are (a collection, the C heap given back, on other threads) is
    /// over before anything is measured.
    /// </summary>
    public void Settle(GameWorld w)
    {
        for (var frame = 0; frame < 2000 && (frame < 20 || host.IsPrefetching); frame++)
        {
            host.Run(w, maxFrames: 1);
        }

        host.Run(w, maxFrames: 30);
    }

    /// <summary>The middle of the element <paramref name="name"/>, in window coordinates.</summary>
    public (float X, float Y) WindowPoint(GameWorld w, string name)
    {
        var element = w.Documents.Select(d => d.Query(name)).First(e => e is not null)!;
        var (width, height) = host.PixelSize;
        var box = Letterbox.For(width, height).ToWindow(CanvasTransform.Of(element).Box(element));
        return (box.X + (box.W / 2), box.Y + (box.H / 2));
    }

    /// <summary>A click on the element <paramref name="name"/> handed straight to the game's dispatcher.</summary>
    public static void Click(GameWorld w, string name)
    {
        var element = w.Documents.Select(d => d.Query(name)).First(e => e is not null)!;
        var box = CanvasTransform.Of(element).Box(element);
        w.Dispatcher.PointerDown(box.X + (box.W / 2), box.Y + (box.H / 2));
        w.Dispatcher.PointerUp(box.X + (box.W / 2), box.Y + (box.H / 2));
    }

    /// <summary>A press and release of the left button at a window point, put on SDL's queue as the mouse's own are.</summary>
    public static void PushClick(float x, float y)
    {
        for (var down = 1; down >= 0; down--)
        {
            var e = default(SDL.SDL_Event);
            e.button.type = down == 1 ? SDL.SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL.SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
            e.button.windowID = SDL.SDL3.SDL_GetWindowID(SDL.SDL3.SDL_GetMouseFocus() is var focus && focus != null ? focus : FirstWindow());
            e.button.button = (byte)SDL.SDLButton.SDL_BUTTON_LEFT;
            e.button.down = down == 1;
            e.button.clicks = 1;
            e.button.x = x;
            e.button.y = y;
            SDL.SDL3.SDL_PushEvent(&e);
        }
    }

    /// <summary>The host's window.</summary>
    public static SDL.SDL_Window* FirstWindow()
    {
        int count;
        var windows = SDL.SDL3.SDL_GetWindows(&count);
        var first = windows[0];
        SDL.SDL3.SDL_free(windows);
        return first;
    }
}
