using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>
/// The game's window: SDL video, renderer, input, cursor and sound around a <see cref="GameWorld"/>.
/// <para>
/// Use: <see cref="TryCreate"/> (the window, renderer and audio device), build the
/// <see cref="AssetStore"/> with <see cref="AudioDecoders"/> and the game with <see cref="UrlOpener"/>,
/// <see cref="SyncScreen"/>, load the first scene, then <see cref="Run"/> until it returns; optionally
/// <see cref="SaveScreenshot"/>; then dispose, which shuts SDL down.
/// </para>
/// Everything runs on the thread that created the host.
/// </summary>
public sealed unsafe class SdlHost : IDisposable
{
    public const string Title = "Lumo Dress-Up";

    private const int LargestWindowHeight = 1280;
    private const int SmallestWindowHeight = 480;
    private const int SizeStep = 16;
    private const int MaxFirstFrameWaits = 8;

    private readonly AudioOutput audio;
    private readonly DrawList drawList = new();
    private readonly SdlPointers pointers = new();
    private readonly Func<bool> haveTime;
    private readonly bool watchesX11;

    // What the frame on screen shows, so an unchanged one is not drawn again.
    private readonly List<(UiDocument Document, int Version)> drawnDocuments = [];
    private (int W, int H) drawnSize;
    private bool mustRedraw = true;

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

    // The last resolution request sent to the window, the size the window had then, and the size it
    // settled at. A window that stayed where it was has been refused the size by the window manager:
    // asking again would only fight it. One that moved elsewhere (the player went on dragging) is asked
    // again.
    private (int W, int H)? askedSize;
    private (int W, int H) askedFrom;
    private (int W, int H)? askedSizeResult;
    private bool? askedFullScreen;
    private (int W, int H) lastSeenSize;
    private int sameSizeFrames;

    private SdlHost(ILog log, SDL_Window* window, SDL_Renderer* renderer, AudioOutput audio)
    {
        this.window = window;
        this.renderer = renderer;
        this.audio = audio;
        handCursor = SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER);
        arrowCursor = SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_DEFAULT);
        AudioDecoders = [new WavDecoder(), new OggDecoder(WavDecoder.Resample)];
        frameNanoseconds = FrameDuration(window);
        haveTime = () => SDL_GetTicksNS() - frameStart < frameNanoseconds / 2;
        ReadWindowSize();
        watchesX11 = OperatingSystem.IsLinux() && VideoDriver == "x11";
        if (watchesX11)
        {
            X11Errors.Install(() => DisplayLost?.Invoke());
        }

        log.Info($"window {pixelWidth}x{pixelHeight} pixels, video driver {VideoDriver}, renderer {RendererName}");
    }

    /// <summary>
    /// Runs if the connection to the display is lost: the process ends as soon as it returns, so it is the
    /// last chance to save.
    /// </summary>
    public Action? DisplayLost { get; set; }

    /// <summary>How many frames have been drawn and shown; a still screen is not drawn again.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Why <see cref="Run"/> stopped on an error of the window system, or null.</summary>
    public string? WindowSystemFailure { get; private set; }

    /// <summary>Decoders for the asset store: WAV through SDL, Ogg Vorbis through NVorbis.</summary>
    public IReadOnlyList<IAudioDecoder> AudioDecoders { get; }

    public IUrlOpener UrlOpener { get; } = new SdlUrlOpener();

    public bool HasAudio => audio.HasDevice;

    /// <summary>
    /// For tests: the frame after whose step the main loop stands still for a while, as a slow frame
    /// would. The sound goes on meanwhile: it is mixed on the device's own thread.
    /// </summary>
    public (long Frame, TimeSpan Length)? Stall { get; set; }

    /// <summary>The window's drawable size in pixels.</summary>
    public (int Width, int Height) PixelSize => (pixelWidth, pixelHeight);

    /// <summary>How many times a picture has been rasterised since the game's assets were taken up.</summary>
    public long PicturesRasterised => pictures?.Rasterised ?? 0;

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
        SDL_SetAppMetadata(Title, null, "lumo.dressup");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            error = $"cannot start the video system: {SDL_GetError()}";
            SDL_Quit();
            return null;
        }

        SDL_Rect usable;
        if (!SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &usable))
        {
            usable = new SDL_Rect { w = 720, h = 1380 };
        }

        var (width, height) = InitialWindowSize(usable.w, usable.h);
        var window = SDL_CreateWindow(Title, width, height, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (window == null)
        {
            error = $"cannot open the window: {SDL_GetError()}";
            SDL_Quit();
            return null;
        }

        // On a high-density screen the same size in points has more pixels: keep the first size within
        // the largest one in pixels too, so the window does not open larger than the game wants it.
        // Some systems tell the density only once the window is shown, so it is asked again then.
        KeepWithinLargestPixels(window, height);
        SDL_ShowWindow(window);
        KeepWithinLargestPixels(window, height);

        // The offscreen driver's GL surfaces keep their first size when the window is resized; its
        // software renderer follows the window.
        var renderer = SDL_CreateRenderer(window, SDL_GetCurrentVideoDriver() == "offscreen" ? "software" : null);
        if (renderer == null)
        {
            error = $"cannot draw in the window: {SDL_GetError()}";
            SDL_DestroyWindow(window);
            SDL_Quit();
            return null;
        }

        SDL_SetRenderVSync(renderer, 1);
        error = null;
        return new SdlHost(log, window, renderer, AudioOutput.Open(log));
    }

    /// <summary>
    /// The largest 9:16 window up to 720 x 1280 that fits the usable area with a margin for the window's
    /// frame, and never smaller than 270 x 480.
    /// </summary>
    public static (int Width, int Height) InitialWindowSize(int usableWidth, int usableHeight)
    {
        var fitHeight = Math.Min(usableHeight * 9 / 10, usableWidth * 95 / 100 * 16 / 9);
        var height = Math.Clamp(fitHeight, SmallestWindowHeight, LargestWindowHeight) / SizeStep * SizeStep;
        return (height * 9 / 16, height);
    }

    /// <summary>
    /// The window height in points that keeps a window of <paramref name="height"/> points within
    /// 1280 pixels at this many pixels per point, in steps of 16 points.
    /// </summary>
    public static int CapForPixelDensity(int height, float pixelsPerPoint)
    {
        if (!(pixelsPerPoint > 1f) || height * pixelsPerPoint <= LargestWindowHeight)
        {
            return height;
        }

        return Math.Max(SizeStep, (int)(LargestWindowHeight / pixelsPerPoint) / SizeStep * SizeStep);
    }

    private static void KeepWithinLargestPixels(SDL_Window* window, int height)
    {
        var capped = CapForPixelDensity(height, SDL_GetWindowPixelDensity(window));
        if (capped < height)
        {
            SDL_SetWindowSize(window, capped * 9 / 16, capped);
        }
    }

    /// <summary>The folder SDL suggests for the game's own files (created if missing), or a fallback.</summary>
    public static string DefaultDataDirectory()
    {
        var path = SDL_GetPrefPath("Lumo", "DressUp");
        return string.IsNullOrEmpty(path)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Lumo", "DressUp")
            : path;
    }

    /// <summary>Sets the game's screen to the window's size in pixels.</summary>
    public void SyncScreen(Screen screen)
    {
        ReadWindowSize();
        screen.Width = pixelWidth;
        screen.Height = pixelHeight;
    }

    /// <summary>
    /// Runs frames until the window is closed, <paramref name="quit"/> is signalled, or
    /// <paramref name="maxFrames"/> frames have been shown. After each frame in which the tree, a style or
    /// the window changed, <paramref name="dump"/> gets a line.
    /// </summary>
    public void Run(GameWorld game, long? maxFrames = null, UiDump? dump = null, CancellationToken quit = default)
    {
        UsePicturesOf(game.Assets);
        audio.Mixer = game.Mixer;
        long frames = 0;
        var audioFailuresReported = 0;

        // Frames in a row that waited for first-frame calls: a screen that kept making new behaviours
        // must not hold input and drawing back for ever.
        var firstFrameWaits = 0;
        bool AwaitsFirstFrame() => firstFrameWaits < MaxFirstFrameWaits && game.HasPendingFirstFrames;
        var awaitsFirstFrame = AwaitsFirstFrame();
        while (!quit.IsCancellationRequested && (maxFrames is not { } limit || frames < limit || awaitsFirstFrame))
        {
            frameStart = SDL_GetTicksNS();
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

            game.Step();
            audio.Advance();
            if (audio.Failures > audioFailuresReported)
            {
                audioFailuresReported = audio.Failures;
                game.Log.Warning("the sound could not be mixed for a moment and was silent");
            }

            if (Stall is { } stall && game.Frame == stall.Frame)
            {
                game.Log.Info($"the main loop stands still for {stall.Length.TotalMilliseconds:0} ms, as asked for a test");
                Thread.Sleep(stall.Length);
                game.Log.Info("the main loop goes on");
            }

            ApplyResolutionRequest(game.Screen);
            awaitsFirstFrame = AwaitsFirstFrame();
            if (awaitsFirstFrame)
            {
                // A scene has just been built and restores its look on its first frame: show that
                // frame instead of this one, right away.
                firstFrameWaits++;
                frames++;
                continue;
            }

            firstFrameWaits = 0;

            dump?.WriteIfChanged(game.Frame, game.CurrentScene, game.Screen.Width, game.Screen.Height, game.Documents);
            // A still screen is not drawn again: only a change of the tree, its styles or the window, a
            // window the system asks to repaint, or pictures still settling at their size make a new frame.
            if (ChangedSinceDrawn(game.Documents) || mustRedraw || pictures!.ServedStandIns || drawnSize != (pixelWidth, pixelHeight))
            {
                Draw(game);
                SDL_RenderPresent(renderer);
                NoteDrawn(game);
                FramesDrawn++;
            }

            if (sameSizeFrames >= PictureCache<SdlTexture>.SettleFrames)
            {
                prefetch!.Step(game, pixelWidth, pixelHeight, haveTime);
            }

            frames++;
            Pace();
        }
    }

    /// <summary>Draws the current frame once more and saves it as a PNG file.</summary>
    public bool SaveScreenshot(GameWorld game, string path, out string? error)
    {
        UsePicturesOf(game.Assets);
        SyncScreen(game.Screen);
        Draw(game);
        var surface = SDL_RenderReadPixels(renderer, null);
        if (surface == null)
        {
            error = $"cannot read the frame back: {SDL_GetError()}";
            return false;
        }

        try
        {
            if (!SDL_SavePNG(surface, path))
            {
                error = $"cannot save the screenshot {path}: {SDL_GetError()}";
                return false;
            }
        }
        finally
        {
            SDL_DestroySurface(surface);
        }

        error = null;
        return true;
    }

    public void Dispose()
    {
        if (watchesX11)
        {
            X11Errors.Forget();
        }

        pictures?.Dispose();
        pictures = null;
        rasterizer?.Dispose();
        rasterizer = null;
        audio.Dispose();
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

    private void UsePicturesOf(AssetStore assets)
    {
        if (ReferenceEquals(picturesFrom, assets))
        {
            return;
        }

        pictures?.Dispose();
        rasterizer?.Dispose();
        rasterizer = new SvgRasterizer(assets);
        var largest = SDL_GetNumberProperty(SDL_GetRendererProperties(renderer), SDL_PROP_RENDERER_MAX_TEXTURE_SIZE_NUMBER, 0);
        var maxSide = largest > 0 ? (int)Math.Min(largest, PictureCache<SdlTexture>.DefaultMaxSide) : PictureCache<SdlTexture>.DefaultMaxSide;
        pictures = new PictureCache<SdlTexture>(rasterizer, new SdlTextures(renderer, assets), maxSide);
        prefetch = new ScenePrefetch<SdlTexture>(pictures);
        picturesFrom = assets;
        mustRedraw = true;
    }

    private void ReadWindowSize()
    {
        int w, h, pointsW, pointsH;
        if (!SDL_GetRenderOutputSize(renderer, &w, &h))
        {
            SDL_GetWindowSizeInPixels(window, &w, &h);
        }

        SDL_GetWindowSize(window, &pointsW, &pointsH);
        pointSize = (pointsW, pointsH);
        pixelWidth = Math.Max(w, 1);
        pixelHeight = Math.Max(h, 1);
        pixelsPerPointX = pointsW > 0 ? (float)pixelWidth / pointsW : 1f;
        pixelsPerPointY = pointsH > 0 ? (float)pixelHeight / pointsH : 1f;
    }

    /// <summary>Hands every press and release of this frame to the game, in order; false once the game should quit.</summary>
    private bool DispatchEvents(GameWorld game)
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            switch (e.Type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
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
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                    pointers.MouseButton(game.Dispatcher, e.button, Mapping);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                    if (e.motion.which != SDL_TOUCH_MOUSEID)
                    {
                        var (x, y) = Mapping.FromPoints(e.motion.x, e.motion.y);
                        ShowHand(game.Dispatcher.IsOverButton(x, y));
                    }

                    break;
                case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                case SDL_EventType.SDL_EVENT_FINGER_UP:
                case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                    pointers.Finger(game.Dispatcher, e.Type, e.tfinger, Mapping);
                    break;
            }
        }

        pointers.FollowLostRelease(game.Dispatcher, Mapping);
        return true;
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

    private void ApplyResolutionRequest(Screen screen)
    {
        ReadWindowSize();
        var current = (pixelWidth, pixelHeight);
        sameSizeFrames = current == lastSeenSize ? sameSizeFrames + 1 : 0;
        lastSeenSize = current;
        if (askedSize is not null && askedSizeResult is null && sameSizeFrames >= PictureCache<SdlTexture>.SettleFrames)
        {
            askedSizeResult = current;
        }

        if (screen.TakeResolutionRequest() is not { } request)
        {
            return;
        }

        if (askedFullScreen != request.FullScreen)
        {
            var isFullScreen = (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
            if (isFullScreen != request.FullScreen)
            {
                SDL_SetWindowFullscreen(window, request.FullScreen);
            }

            askedFullScreen = request.FullScreen;
        }

        if (request.FullScreen)
        {
            return;
        }

        // The request is in pixels; the window is sized in window coordinates.
        var density = SDL_GetWindowPixelDensity(window);
        if (!(density > 0f))
        {
            density = 1f;
        }

        var width = (int)MathF.Round(request.Width / density);
        var height = (int)MathF.Round(request.Height / density);
        SDL_Rect usable;
        if (SDL_GetDisplayUsableBounds(SDL_GetDisplayForWindow(window), &usable) && usable.w > 0 && usable.h > 0)
        {
            width = Math.Min(width, usable.w);
            height = Math.Min(height, usable.h);
        }

        var target = (Math.Max(width, 1), Math.Max(height, 1));
        if (target == pointSize)
        {
            return;
        }

        if (askedSize == target && (askedSizeResult is null || (askedSizeResult == current && current == askedFrom)))
        {
            return;
        }

        SDL_SetWindowSize(window, target.Item1, target.Item2);
        askedSize = target;
        askedFrom = current;
        askedSizeResult = null;
        sameSizeFrames = 0;
    }

    /// <summary>Whether the game's documents differ from those of the frame on screen.</summary>
    private bool ChangedSinceDrawn(IReadOnlyList<UiDocument> documents)
    {
        if (drawnDocuments.Count != documents.Count)
        {
            return true;
        }

        for (var i = 0; i < documents.Count; i++)
        {
            if (!ReferenceEquals(drawnDocuments[i].Document, documents[i]) || drawnDocuments[i].Version != documents[i].Version)
            {
                return true;
            }
        }

        return false;
    }

    private void NoteDrawn(GameWorld game)
    {
        drawnDocuments.Clear();
        var documents = game.Documents;
        for (var i = 0; i < documents.Count; i++)
        {
            drawnDocuments.Add((documents[i], documents[i].Version));
        }

        drawnSize = (pixelWidth, pixelHeight);
        mustRedraw = false;
    }

    private void Draw(GameWorld game)
    {
        SDL_SetRenderDrawColor(renderer, 14, 10, 22, 255);
        SDL_RenderClear(renderer);
        var cache = pictures!;
        drawList.Build(game.Documents, pixelWidth, pixelHeight);
        cache.BeginFrame();
        for (var i = 0; i < drawList.Count; i++)
        {
            var item = drawList[i];
            if (!cache.TryGet(item.PicturePath, item.Box.W, item.Box.H, out var picture) || picture.Texture is not { } texture)
            {
                continue;
            }

            var place = picture.Place(item.Box, item.FlipX, item.FlipY);
            var destination = new SDL_FRect { x = place.X, y = place.Y, w = place.W, h = place.H };
            SDL_SetTextureColorModFloat(texture.Handle, item.R, item.G, item.B);
            SDL_SetTextureAlphaModFloat(texture.Handle, item.A);
            if (item.FlipX || item.FlipY)
            {
                var flip = item.FlipX && item.FlipY ? SDL_FlipMode.SDL_FLIP_HORIZONTAL_AND_VERTICAL
                    : item.FlipX ? SDL_FlipMode.SDL_FLIP_HORIZONTAL : SDL_FlipMode.SDL_FLIP_VERTICAL;
                SDL_RenderTextureRotated(renderer, texture.Handle, null, &destination, 0.0, null, flip);
            }
            else
            {
                SDL_RenderTexture(renderer, texture.Handle, null, &destination);
            }
        }
    }

    /// <summary>
    /// Keeps to the display's rate when presenting did not wait for it (no vsync, as with the offscreen
    /// driver). A frame that already took most of its time is not held back, so real vsync is never missed.
    /// </summary>
    private void Pace()
    {
        var spent = SDL_GetTicksNS() - frameStart;
        if (spent < frameNanoseconds / 2)
        {
            SDL_DelayPrecise(frameNanoseconds - spent);
        }
    }
}
