using Lumo.Platform.Assets;
using Lumo.Platform.Audio;
using Lumo.Platform.Logging;
using Lumo.Platform.Objects;
using Lumo.Platform.Rendering;
using Lumo.Platform.Ui;
using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>
/// The game's window: SDL video, renderer, input, cursor and sound around a <see cref="GameWorld"/>.
/// <para>
/// Use: <see cref="TryCreate"/> (the window and renderer; the sound device opens after the first frame), build the
/// <see cref="AssetStore"/> with <see cref="AudioDecoders"/> and the game with <see cref="UrlOpener"/>,
/// <see cref="SyncScreen"/>, load the first scene, then <see cref="Run"/> until it returns; optionally
/// <see cref="SaveScreenshot"/>; then dispose, which shuts SDL down.
/// </para>
/// Everything runs on the thread that created the host.
/// </summary>
public sealed unsafe partial class SdlHost : IDisposable
{
    public const string Title = "Lumo Dress-Up";

    private const int MaxFirstFrameWaits = 8;
    private const int MaxHandOverRounds = 64;

    private readonly ILog log;
    private AudioOutput? audio;
    private readonly DrawList drawList = new();
    private readonly SdlPointers pointers = new();
    // Whether the frame has time for one more slice of work done bit by bit (textures of pictures made on
    // other threads): an eighth of a frame, so that a press that comes meanwhile is not kept waiting.
    private readonly Func<bool> haveTime;
    private readonly bool watchesX11;

    // The game Run is running, for the input a lost display leaves behind; whether its step is under way;
    // whether the display is gone (SDL may then only hand out what it already holds).
    private GameWorld? running;
    private bool stepping;
    private bool displayGone;

    // Mixing failures of the sound already said on the log in this run.
    private int audioFailuresReported;

    // What the frame on screen shows, so an unchanged one is not drawn again.
    private readonly List<(UiDocument Document, int Version)> drawnDocuments = [];
    private (int W, int H) drawnSize;
    private bool mustRedraw = true;
    private int drawnFocusVersion;

    private SDL_Window* window;
    private SDL_Renderer* renderer;
    private SDL_Cursor* handCursor;
    private SDL_Cursor* arrowCursor;
    private bool handShown;
    private ulong frameNanoseconds;
    private PictureCache<SdlTexture>? pictures;
    private ScenePrefetch<SdlTexture>? prefetch;
    private ulong frameStart;
    private SvgRasterizer? rasterizer;
    private AssetStore? picturesFrom;

    // Window size in pixels and in window coordinates (points), and how window coordinates (mouse events)
    // map to pixels on high-density screens.
    private int pixelWidth;
    private int pixelHeight;
    private float pixelsPerPointX = 1f;
    private float pixelsPerPointY = 1f;
    private (int W, int H) pointSize;

    private readonly SizeRequests sizeRequests = new() { SettleFrames = PictureCache<SdlTexture>.SettleFrames };
    private (int W, int H) lastSeenSize;
    private int sameSizeFrames;

    private SdlHost(ILog log, SDL_Window* window, SDL_Renderer* renderer)
    {
        this.log = log;
        this.window = window;
        this.renderer = renderer;
        handCursor = SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER);
        arrowCursor = SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_DEFAULT);
        AudioDecoders = [new WavDecoder(), new OggDecoder(WavDecoder.Resample)];
        frameNanoseconds = FrameDuration(window);
        haveTime = () => SDL_GetTicksNS() - frameStart < frameNanoseconds / 8;
        ReadWindowSize();
        watchesX11 = OperatingSystem.IsLinux() && VideoDriver == "x11";
        if (watchesX11)
        {
            X11Errors.Install(OnDisplayLost);
            X11KeyReleases.Install(window);
        }

        log.Info($"window {pixelWidth}x{pixelHeight} pixels, video driver {VideoDriver}, renderer {RendererName}");
    }

    /// <summary>
    /// Runs if the connection to the display is lost, once the game has been handed what SDL took from the
    /// display before it went: the process ends as soon as it returns, so it is the last chance to save.
    /// </summary>
    public Action? DisplayLost { get; set; }

    /// <summary>How many frames have been drawn and shown; a still screen is not drawn again.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Why <see cref="Run"/> stopped on an error of the window system, or null.</summary>
    public string? WindowSystemFailure { get; private set; }

    /// <summary>Decoders for the asset store: WAV through SDL, Ogg Vorbis through NVorbis.</summary>
    public IReadOnlyList<IAudioDecoder> AudioDecoders { get; }

    public IUrlOpener UrlOpener { get; } = new SdlUrlOpener();

    /// <summary>Whether sound goes to a device; false until the first frame is on screen, when the device is opened.</summary>
    public bool HasAudio => audio?.HasDevice ?? false;

    /// <summary>The window's drawable size in pixels.</summary>
    public (int Width, int Height) PixelSize => (pixelWidth, pixelHeight);

    /// <summary>How many times a picture has been rasterised since the game's assets were taken up.</summary>
    public long PicturesRasterisedWhileDrawing => pictures?.RasterisedWhileDrawing ?? 0;

    /// <summary>The sizes of the picture textures held, in pixels.</summary>
    public IReadOnlyList<(int W, int H)> HeldTextureSizes => [.. pictures?.TextureSizes ?? []];

    /// <summary>Whether pictures of the scenes the current one may open are still being readied.</summary>
    public bool IsPrefetching => prefetch?.IsBusy ?? true;

    public string VideoDriver => SDL_GetCurrentVideoDriver() ?? "unknown";

    public string RendererName => SDL_GetRendererName(renderer) ?? "unknown";

    /// <summary>
    /// Starts SDL and opens the window and its renderer. Null, with the reason in <paramref name="error"/>,
    /// when there is no display to open it on. No audio device is only a warning on the log.
    /// </summary>
    public static SdlHost? TryCreate(ILog log, out string? error)
    {
        // The program handles SIGTERM and SIGINT itself and quits in order.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");

        // A touch comes as its finger alone, not as the mouse's presses too.
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetAppMetadata(Title, null, "lumo.dressup");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            error = $"cannot start the video system: {SDL_GetError()}";
            SDL_Quit();
            return null;
        }

        StartGamepads(log);
        SDL_Rect usable;
        if (!SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &usable))
        {
            usable = new SDL_Rect { w = 720, h = 1380 };
        }

        var (width, height) = WindowSizes.Initial(usable.w, usable.h);
        var window = SDL_CreateWindow(Title, width, height, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (window == null)
        {
            error = $"cannot open the window: {SDL_GetError()}";
            SDL_Quit();
            return null;
        }

        // On a high-density screen the same size in points has more pixels: keep the first size within
        // the largest one in pixels too, so the window does not open larger than the game wants it.
        KeepWithinLargestPixels(window, height);

        // The renderer comes before the window is shown: making it may replace the hidden window with
        // one that suits it (OpenGL), and the window the player and other programs see is then the
        // only one the game ever shows. The offscreen driver's GL surfaces keep their first size when
        // the window is resized; its software renderer follows the window.
        var renderer = SDL_CreateRenderer(window, SDL_GetCurrentVideoDriver() == "offscreen" ? "software" : null);
        if (renderer == null)
        {
            error = $"cannot draw in the window: {SDL_GetError()}";
            SDL_DestroyWindow(window);
            SDL_Quit();
            return null;
        }

        // Some systems tell the density only once the window is shown, so it is asked again then.
        SDL_ShowWindow(window);
        KeepWithinLargestPixels(window, height);
        var minimum = SetMinimumSize(window, (WindowSizes.SmallestHeight * 9 / 16, WindowSizes.SmallestHeight));

        SDL_SetRenderVSync(renderer, 1);
        error = null;
        return new SdlHost(log, window, renderer) { minimumPoints = minimum };
    }

    /// <summary>The folder SDL suggests for the game's own files (created if missing), or the same place by the system's rules.</summary>
    public static string DefaultDataDirectory() => PlayerFolders.Data();

    /// <summary>
    /// Runs frames until the window is closed, <paramref name="quit"/> is signalled, or
    /// <paramref name="maxFrames"/> frames have been shown. After each frame in which the tree, a style or
    /// the window changed, <paramref name="dump"/> gets a line.
    /// </summary>
    public void Run(GameWorld game, long? maxFrames = null, UiDump? dump = null, CancellationToken quit = default)
    {
        running = game;
        try
        {
            RunFrames(game, maxFrames, dump, quit);
        }
        finally
        {
            running = null;
        }
    }

    private void RunFrames(GameWorld game, long? maxFrames, UiDump? dump, CancellationToken quit)
    {
        UsePicturesOf(game.Assets);
        if (audio is not null)
        {
            audio.Mixer = game.Mixer;
        }

        long frames = 0;
        audioFailuresReported = 0;

        // Frames in a row that waited for first-frame calls: a screen that kept making new behaviours
        // must not hold input and drawing back for ever.
        var firstFrameWaits = 0;
        bool AwaitsFirstFrame() => firstFrameWaits < MaxFirstFrameWaits && game.HasPendingFirstFrames;
        var awaitsFirstFrame = AwaitsFirstFrame();
        while (!quit.IsCancellationRequested && (maxFrames is not { } limit || frames < limit || awaitsFirstFrame))
        {
            frameStart = SDL_GetTicksNS();
            BeginFrameWork();
            OpenAudioOnceShown(game);
            SyncScreen(game.Screen);

            // Input waits in SDL's queue while a screen that has just opened has not had its first frame,
            // so a quick press lands on the screen as it restores itself, not on its bare wiring.
            if (!awaitsFirstFrame && !DispatchEvents(game))
            {
                break;
            }

            // For instance the window destroyed by another program: nothing more can be shown.
            if (watchesX11 && X11Errors.Failure is { } failure)
            {
                WindowSystemFailure = failure;
                break;
            }

            stepping = true;
            game.Step();
            stepping = false;
            FailIfAsked(game);
            AdvanceAudio(game);
            StandStillIfAsked(game);

            ApplyResolutionRequest(game.Screen);
            WatchPlacement();
            awaitsFirstFrame = AwaitsFirstFrame();
            if (awaitsFirstFrame)
            {
                // A scene has just been built and restores its look on its first frame: show that
                // frame instead of this one, right away.
                firstFrameWaits++;
                frames++;
                CarryFrameWorkOver();
                continue;
            }

            firstFrameWaits = 0;

            var rasterised = DrawIfChanged(game);

            // A screen whose pictures are still being made is told of once it shows.
            if (!pictures!.IsReadying)
            {
                Dump(dump, game);
            }

            // Readying pictures for later waits for a frame that did not just rasterise its own.
            if (!rasterised)
            {
                PrefetchOnceSettled(game);
            }

            pictures.DestroyReleased(haveTime);

            frames++;
            Pace();
        }

        // The frame the game quits in (a click handled with the close request) is dumped like any other.
        Dump(dump, game);
    }

    /// <summary>
    /// The sound device opens in the frame after the first one on screen: nothing can sound before that,
    /// and opening a device can take as long as drawing a whole screen.
    /// </summary>
    private void OpenAudioOnceShown(GameWorld game)
    {
        if (audio is null && FramesDrawn > 0)
        {
            audio = AudioOutput.Open(log);
            audio.Mixer = game.Mixer;
        }
    }

    /// <summary>Moves the sound on without a device, and says once when mixing has failed since the last time.</summary>
    private void AdvanceAudio(GameWorld game)
    {
        audio?.Advance();
        if (audio is not null && audio.Failures > audioFailuresReported)
        {
            audioFailuresReported = audio.Failures;
            game.Log.Warning("the sound could not be mixed for a moment and was silent");
        }
    }

    /// <summary>
    /// Draws and presents a frame when the screen has changed; true when drawing it rasterised pictures,
    /// or when the changed screen waits for pictures being rasterised meanwhile (the frame on screen
    /// stays until they are made: a quick move to a screen not yet readied holds no frame up). A still
    /// screen is not drawn again: only a change of the tree, its styles or the window, a window
    /// the system asks to repaint, pictures whose size has just settled, or the camera's feedback while
    /// it shows make a new frame (a resize is drawn at once from the nearest rasters, and once more when
    /// its own are made).
    /// </summary>
    private bool DrawIfChanged(GameWorld game)
    {
        pictures!.Tick();
        var rasterisedBefore = pictures.RasterisedWhileDrawing;
        var cameraFeedbackDue = CameraFeedbackDue(game);
        // A screen whose pictures are being readied is shown once they are, whatever else has changed.
        var changed = ChangedSinceDrawn(game.Documents) || game.Keyboard.Version != drawnFocusVersion || mustRedraw || pictures!.StandInsDue || drawnSize != (pixelWidth, pixelHeight) || cameraFeedbackDue || pictures.IsReadying;
        if (changed)
        {
            drawList.Build(game.Documents, pixelWidth, pixelHeight);
        }

        if (changed && !ReadyingPictures())
        {
            Draw(game);
            SDL_RenderPresent(renderer);
            NotePresented();
            NoteDrawn(game);
            FramesDrawn++;
            if (FramesDrawn == 1)
            {
                // What the first screen did not take goes: no later screen reads ahead.
                ReadAhead?.Dispose();
            }
        }

        return pictures.RasterisedWhileDrawing != rasterisedBefore || pictures.IsReadying;
    }

    /// <summary>Readies pictures of the screens the current one may open, once the window's size has settled.</summary>
    private void PrefetchOnceSettled(GameWorld game)
    {
        if (sameSizeFrames < PictureCache<SdlTexture>.SettleFrames)
        {
            return;
        }

        var wasBusy = prefetch!.IsBusy;
        prefetch.Step(game, pixelWidth, pixelHeight, haveTime);
        if (wasBusy && !prefetch.IsBusy)
        {
            // Everything the screen and its neighbours need is made: what reading and drawing
            // pictures left behind goes now, while nothing moves, instead of staying resident. The
            // collection runs beside the loop and the C heap is trimmed on another thread, so neither
            // holds a frame up.
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            ThreadPool.UnsafeQueueUserWorkItem(_ => NativeHeap.GiveBack(), null);
        }
    }

    public void Dispose()
    {
        if (watchesX11)
        {
            X11Errors.Forget();
        }

        DisposePictures();
        audio?.Dispose();
        audio = null;
        if (handCursor != null)
        {
            SDL_DestroyCursor(handCursor);
            handCursor = null;
        }

        if (arrowCursor != null)
        {
            SDL_DestroyCursor(arrowCursor);
            arrowCursor = null;
        }

        if (renderer != null)
        {
            SDL_DestroyRenderer(renderer);
            renderer = null;
        }

        if (window != null)
        {
            SDL_DestroyWindow(window);
            window = null;
            SDL_Quit();
        }
    }

    private static ulong FrameDuration(SDL_Window* window)
    {
        var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(window));
        var rate = mode != null && mode->refresh_rate > 1f ? mode->refresh_rate : 60f;
        return (ulong)(1_000_000_000.0 / rate);
    }

    /// <summary>
    /// Hands every press and release of this frame to the game, in order; false once the game should quit.
    /// An event that asks for another scene is the last one of the frame: the rest wait in SDL's queue
    /// and reach the new screen once it has had its first frame, so a quick chain of presses ends as the
    /// same chain made slowly.
    /// </summary>
    private bool DispatchEvents(GameWorld game)
    {
        SDL_Event e;
        while (game.RequestedScene is null && NextEvent(&e))
        {
            switch (e.Type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    return false;
                case SDL_EventType.SDL_EVENT_KEY_DOWN when IsQuitKey(e.key):
                    return false;
                case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                    SyncScreen(game.Screen);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
                case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
                case SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET:
                case SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET:
                    mustRedraw = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                case SDL_EventType.SDL_EVENT_WINDOW_HIDDEN:
                case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                    pointers.LetGoOfAll(game.Dispatcher);
                    game.Keyboard.LetGoOfAll();
                    LetGoOfThumbnail();
                    break;
                // Not the presses SDL makes of a touch: the finger itself is taken.
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.which != SDL_TOUCH_MOUSEID:
                    game.Keyboard.PointerUsed();
                    if (!ThumbnailTakes(game, e.button))
                    {
                        pointers.MouseButton(game.Dispatcher, e.button, Mapping);
                    }

                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN when !e.key.repeat && IsFullscreenKey(e.key):
                    ToggleFullscreen();
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN when !e.key.repeat && IsPicturesKey(e.key):
                    game.OpenPicturesFolder(FolderOpener);
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN when !e.key.repeat && KeyOf(e.key) is { } key:
                    game.Keyboard.KeyDown(key, (e.key.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0);
                    break;
                case SDL_EventType.SDL_EVENT_KEY_UP when KeyOf(e.key) is { } key:
                    game.Keyboard.KeyUp(key);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                    if (e.motion.which != SDL_TOUCH_MOUSEID && !displayGone)
                    {
                        var (x, y) = Mapping.FromPoints(e.motion.x, e.motion.y);
                        ShowHand(game.Dispatcher.IsOverButton(x, y) || IsOnThumbnail(x, y));
                    }

                    break;
                case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED or SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED
                    or SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN or SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP or SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
                    Gamepad(game, e);
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                case SDL_EventType.SDL_EVENT_FINGER_UP:
                case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                    Touch(game, e.Type, e.tfinger);
                    break;
            }
        }

        // Asks the display where the real button is, which a display that is gone cannot tell.
        if (!displayGone)
        {
            pointers.FollowLostRelease(game.Dispatcher, Mapping);
        }

        return true;
    }

    /// <summary>The next event: from SDL's queue and the display, or, once the display is gone, from what SDL already holds.</summary>
    private bool NextEvent(SDL_Event* e) =>
        displayGone
            ? Held(e, 1, SDL_EventAction.SDL_GETEVENT) == 1
            : SDL_PollEvent(e);

    /// <summary>Events SDL holds already, of every type, peeked at or taken; it never asks the display for more.</summary>
    private static int Held(SDL_Event* events, int count, SDL_EventAction action) =>
        SDL_PeepEvents(events, count, action, (uint)SDL_EventType.SDL_EVENT_FIRST, (uint)SDL_EventType.SDL_EVENT_LAST);

    /// <summary>
    /// The display went away inside an SDL call, and Xlib ends the process as soon as this returns. SDL
    /// may hold input it took from the display before that: the presses that wait for a screen that has
    /// just opened, or the rest of a frame's events when the connection ended between two of them. The
    /// game gets them first, frame by frame as Run would have handed them on (nothing drawn, nothing asked
    /// of the display), so the last save holds the looks they make. Not while the game's own step is
    /// under way: it is not to be entered twice.
    /// </summary>
    private void OnDisplayLost()
    {
        displayGone = true;
        if (running is { } game && !stepping)
        {
            try
            {
                HandOverHeldInput(game);
            }
            catch (Exception e)
            {
                // An error of the game's own: what was handed over so far is still saved.
                log.Warning($"the input left when the display was lost was not all handed on: {e.GetType().Name}: {e.Message}");
            }
        }

        DisplayLost?.Invoke();
    }

    private void HandOverHeldInput(GameWorld game)
    {
        // Each round is a frame without drawing: a scene asked for opens, a screen that has just opened
        // has its first frame before presses reach it, and the presses are handed on up to the next scene
        // asked for. Nothing new comes from a display that is gone, so the rounds end with SDL's queue.
        var firstFrameWaits = 0;
        for (var round = 0; round < MaxHandOverRounds; round++)
        {
            if (game.RequestedScene is null && !(firstFrameWaits < MaxFirstFrameWaits && game.HasPendingFirstFrames))
            {
                firstFrameWaits = 0;
                SDL_Event next;
                if (Held(&next, 1, SDL_EventAction.SDL_PEEKEVENT) != 1
                    || !DispatchEvents(game))
                {
                    return;
                }
            }
            else if (game.RequestedScene is null)
            {
                firstFrameWaits++;
            }

            game.Step();
        }
    }

    /// <summary>Ctrl+Q, and Cmd+Q on macOS: quits as closing the window does.</summary>
    private static bool IsQuitKey(SDL_KeyboardEvent key)
    {
        var command = OperatingSystem.IsMacOS() ? SDL_Keymod.SDL_KMOD_GUI : SDL_Keymod.SDL_KMOD_CTRL;
        return key.key == SDL_Keycode.SDLK_Q && (key.mod & command) != 0 && (key.mod & SDL_Keymod.SDL_KMOD_ALT) == 0;
    }

    /// <summary>The game's key for an SDL key, when it has one: the plain keys, and Ctrl with Z, Y, R or S; nothing with Alt or the system key.</summary>
    private static GameKey? KeyOf(SDL_KeyboardEvent key)
    {
        if ((key.mod & (SDL_Keymod.SDL_KMOD_ALT | SDL_Keymod.SDL_KMOD_GUI)) != 0)
        {
            return null;
        }

        if ((key.mod & SDL_Keymod.SDL_KMOD_CTRL) != 0)
        {
            var shift = (key.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0;
            return key.key switch
            {
                SDL_Keycode.SDLK_Z => shift ? GameKey.Redo : GameKey.Undo,
                SDL_Keycode.SDLK_Y => GameKey.Redo,
                SDL_Keycode.SDLK_R => GameKey.Reset,
                SDL_Keycode.SDLK_S => GameKey.SavePicture,
                _ => null,
            };
        }

        return key.key switch
        {
            SDL_Keycode.SDLK_TAB => GameKey.Tab,
            SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => GameKey.Enter,
            SDL_Keycode.SDLK_SPACE => GameKey.Space,
            SDL_Keycode.SDLK_LEFT => GameKey.Left,
            SDL_Keycode.SDLK_RIGHT => GameKey.Right,
            SDL_Keycode.SDLK_M => GameKey.M,
            SDL_Keycode.SDLK_H => GameKey.H,
            SDL_Keycode.SDLK_D => GameKey.D,
            SDL_Keycode.SDLK_ESCAPE => GameKey.Escape,
            SDL_Keycode.SDLK_DELETE or SDL_Keycode.SDLK_BACKSPACE => GameKey.Delete,
            SDL_Keycode.SDLK_F => GameKey.F,
            >= SDL_Keycode.SDLK_0 and <= SDL_Keycode.SDLK_9 => GameKey.Digit0 + (int)(key.key - SDL_Keycode.SDLK_0),
            _ => null,
        };
    }

    private WindowMapping Mapping => new(pixelWidth, pixelHeight, pixelsPerPointX, pixelsPerPointY);

    private void ShowHand(bool overButton)
    {
        if (overButton == handShown)
        {
            return;
        }

        var cursor = overButton ? handCursor : arrowCursor;
        if (cursor != null)
        {
            SDL_SetCursor(cursor);
        }

        handShown = overButton;
    }
}
