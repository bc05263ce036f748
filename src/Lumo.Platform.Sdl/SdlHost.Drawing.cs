using Lumo.Platform.Assets;
using Lumo.Platform.Files;
using Lumo.Platform.Rendering;
using Lumo.Platform.Ui;
using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>Drawing: the pictures of the game's documents, whether a frame needs drawing at all, screenshots, pacing.</summary>
public sealed unsafe partial class SdlHost
{
    private readonly FocusRing focusRing = new();

    /// <summary>
    /// Draws the current frame once more and saves it as a PNG file: encoded in memory, written whole to a
    /// temporary file beside it, flushed, then renamed into place. A failure leaves nothing of the attempt.
    /// </summary>
    public bool SaveScreenshot(GameWorld game, string path, out string? error)
    {
        UsePicturesOf(game.Assets);
        SyncScreen(game.Screen);
        drawList.Build(game.Documents, pixelWidth, pixelHeight);
        Draw(game);
        var surface = SDL_RenderReadPixels(renderer, null);
        if (surface == null)
        {
            error = $"cannot read the frame back: {SDL_GetError()}";
            return false;
        }

        var png = SDL_IOFromDynamicMem();
        try
        {
            if (png == null || !SDL_SavePNG_IO(surface, png, false))
            {
                error = $"cannot save the screenshot {path}: {SDL_GetError()}";
                return false;
            }

            // The stream's memory is its own and goes with it: written out before it is closed.
            var bytes = (byte*)SDL_GetPointerProperty(SDL_GetIOProperties(png), SDL_PROP_IOSTREAM_DYNAMIC_MEMORY_POINTER, IntPtr.Zero);
            SafeFile.Replace(path, new ReadOnlySpan<byte>(bytes, checked((int)SDL_GetIOSize(png))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot save the screenshot {path}: {e.Message}";
            return false;
        }
        finally
        {
            if (png != null)
            {
                SDL_CloseIO(png);
            }

            SDL_DestroySurface(surface);
        }

        error = null;
        return true;
    }

    private Action? warmUpDrawing;

    /// <summary>
    /// The first screen's pictures, read while the window opened: the rasteriser takes them from here
    /// instead of reading them again. Let go of once the first frame is on screen.
    /// </summary>
    public PictureReadAhead? ReadAhead { get; set; }

    /// <summary>
    /// Draws, once, a texture as the game draws its pictures (premultiplied blending, linear scaling,
    /// tinted), fully transparent, and hands it to the graphics driver at once: a driver that builds its
    /// shaders on first use (Mesa's) builds them here, while the first screen's pictures are rasterised,
    /// instead of in the first present after them.
    /// </summary>
    private void WarmUpDrawing()
    {
        warmUpDrawing = null;
        // Sides that are not powers of two, as every texture's are (see SdlTextures), and large enough to
        // be drawn as the pictures are: the driver builds other code for smaller ones.
        const int Width = 65, Height = 67;
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, Width, Height);
        if (texture == null)
        {
            return;
        }

        var pixels = stackalloc uint[Width * Height];
        SDL_UpdateTexture(texture, null, (nint)pixels, Width * 4);
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        SDL_SetTextureColorModFloat(texture, 1f, 1f, 1f);
        SDL_SetTextureAlphaModFloat(texture, 0f);

        // At its own size, larger and smaller, and mirrored: each way the pictures are drawn; and more than
        // a handful of times, as the driver builds more code at its fifth draw.
        ReadOnlySpan<float> scales = [1f, 2.5f, 0.6f];
        for (var i = 0; i < 8; i++)
        {
            var scale = scales[i % scales.Length];
            var destination = new SDL_FRect { x = i * 10, y = i * 7, w = Width * scale, h = Height * scale };
            if (i % 2 == 0)
            {
                SDL_RenderTexture(renderer, texture, null, &destination);
            }
            else
            {
                SDL_RenderTextureRotated(renderer, texture, null, &destination, 0.0, null, SDL_FlipMode.SDL_FLIP_HORIZONTAL);
            }
        }

        SDL_FlushRenderer(renderer);
        SDL_DestroyTexture(texture);
    }

    // Rasterises the pictures the prefetch readies, on a thread of its own.
    private PrefetchWorker? prefetchWorker;

    /// <summary>Waits until the prefetch's worker has a picture ready or nothing to do: tests then step with no deadline.</summary>
    public void WaitForPrefetchWorker()
    {
        pictures?.WaitForReadying();
        prefetch?.WaitForWorker();
    }

    /// <summary>
    /// Whether the draw list as built for this frame lacks pictures that are being rasterised meanwhile
    /// on other threads: the frame on screen stays until they are made, so no frame waits for them. Not
    /// for the first frame, which has nothing to keep showing, nor once the display is gone.
    /// </summary>
    private bool ReadyingPictures() => FramesDrawn > 0 && !displayGone && pictures!.Readying(drawList, haveTime);

    private void UsePicturesOf(AssetStore assets)
    {
        if (ReferenceEquals(picturesFrom, assets))
        {
            return;
        }

        DisposePictures();
        warmUpDrawing ??= FramesDrawn == 0 ? WarmUpDrawing : null;
        // The worker's readings are copied rather than read again when a screen it readied opens.
        var workerPictures = new SvgRasterizer(assets, reportsProblems: false);
        rasterizer = new SvgRasterizer(assets, readAhead: ReadAhead, sharesWith: workerPictures);
        prefetchWorker = new PrefetchWorker(workerPictures);
        var largest = SDL_GetNumberProperty(SDL_GetRendererProperties(renderer), SDL_PROP_RENDERER_MAX_TEXTURE_SIZE_NUMBER, 0);
        var maxSide = largest > 0 ? (int)Math.Min(largest, PictureCache<SdlTexture>.DefaultMaxSide) : PictureCache<SdlTexture>.DefaultMaxSide;
        pictures = new PictureCache<SdlTexture>(rasterizer, new SdlTextures(renderer, assets), maxSide);
        prefetch = new ScenePrefetch<SdlTexture>(pictures, prefetchWorker);
        picturesFrom = assets;
        mustRedraw = true;
    }

    private void DisposePictures()
    {
        // The worker first: what it still holds goes back before the textures' owner goes.
        prefetchWorker?.Dispose();
        prefetchWorker = null;
        pictures?.Dispose();
        pictures = null;
        rasterizer?.Dispose();
        rasterizer = null;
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
        drawnFocusVersion = game.Keyboard.Version;
        mustRedraw = false;
    }

    /// <summary>Draws the frame from the draw list as built for it.</summary>
    private void Draw(GameWorld game)
    {
        SDL_SetRenderDrawColor(renderer, 14, 10, 22, 255);
        SDL_RenderClear(renderer);
        var cache = pictures!;
        cache.BeginFrame();
        cache.RasterizeUnseen(drawList, warmUpDrawing);
        DrawBars();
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
            var source = texture.Source;
            if (item.FlipX || item.FlipY)
            {
                SDL_RenderTextureRotated(renderer, texture.Handle, &source, &destination, 0.0, null, FlipOf(item.FlipX, item.FlipY));
            }
            else
            {
                SDL_RenderTexture(renderer, texture.Handle, &source, &destination);
            }
        }

        DrawCameraFeedback(game);
        DrawFocusRing(game);
    }

    /// <summary>
    /// Keeps to the display's rate when presenting did not wait for it (no vsync, as with the offscreen
    /// driver). A frame that already took most of its time is not held back, so real vsync is never missed.
    /// A press (a key, a button, a touch, the window's own events) ends the wait at once: it is answered
    /// by the next frame now, not at the next tick of the display's rate. Movements alone do not, so a
    /// mouse moved about does not run the loop faster than the display. Nor is a frame held back whose
    /// screen waits only for its readied pictures to become textures.
    /// </summary>
    private void Pace()
    {
        // Pictures readied for the next screen wait only to become textures and be shown: at once.
        if (pictures!.MadeAndWaiting)
        {
            return;
        }

        var spent = SDL_GetTicksNS() - frameStart;
        if (spent >= frameNanoseconds / 2)
        {
            return;
        }

        var until = frameStart + frameNanoseconds;
        if (!displayGone && WaitForPress(until))
        {
            return;
        }

        var now = SDL_GetTicksNS();
        if (now < until)
        {
            SDL_DelayPrecise(until - now);
        }
    }

    /// <summary>Waits for an event until <paramref name="until"/>; true when a press is waiting to be handled.</summary>
    private static bool WaitForPress(ulong until)
    {
        var left = FramePacing.MillisecondsLeft(SDL_GetTicksNS(), until);
        if (left == 0)
        {
            return false;
        }

        var woken = SDL_WaitEventTimeout(null, left);

        // Waiting leaves SDL's mark of where a round of polling ends in the queue, ahead of what comes
        // later: the next frame's polling would stop at it and leave the frame's events for the one after.
        SDL_FlushEvent(SDL_EventType.SDL_EVENT_POLL_SENTINEL);
        return woken && (Holds(SDL_EventType.SDL_EVENT_QUIT, SDL_EventType.SDL_EVENT_QUIT)
            || Holds(SDL_EventType.SDL_EVENT_WINDOW_FIRST, SDL_EventType.SDL_EVENT_WINDOW_LAST)
            || Holds(SDL_EventType.SDL_EVENT_KEY_DOWN, SDL_EventType.SDL_EVENT_KEY_UP)
            || Holds(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, SDL_EventType.SDL_EVENT_MOUSE_WHEEL)
            || Holds(SDL_EventType.SDL_EVENT_FINGER_DOWN, SDL_EventType.SDL_EVENT_FINGER_UP)
            || Holds(SDL_EventType.SDL_EVENT_FINGER_CANCELED, SDL_EventType.SDL_EVENT_FINGER_CANCELED)
            || Holds(SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN, SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP));

        static bool Holds(SDL_EventType first, SDL_EventType last) =>
            SDL_PeepEvents(null, 0, SDL_EventAction.SDL_PEEKEVENT, (uint)first, (uint)last) > 0;
    }

    /// <summary>The keyboard's focus: a ring round the focused button, shaped as its corners are, drawn over everything.</summary>
    private void DrawFocusRing(GameWorld game)
    {
        if (!game.Keyboard.FocusShown || game.Keyboard.FocusedOnScreen() is not { } focused)
        {
            return;
        }

        var letterbox = Letterbox.For(pixelWidth, pixelHeight);
        var transform = CanvasTransform.Of(focused);
        var box = letterbox.ToWindow(transform.Box(focused));
        focusRing.Draw(renderer, box, focused.BorderRadius.For(box.W, box.H, letterbox.Scale * transform.ScaleX), letterbox.Scale);
    }
}
