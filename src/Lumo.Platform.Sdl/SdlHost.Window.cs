using Lumo.Platform.Objects;
using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>The window: its size in pixels and points, the first size, and the size requests of the game.</summary>
public sealed unsafe partial class SdlHost
{
    private static void KeepWithinLargestPixels(SDL_Window* window, int height)
    {
        var capped = WindowSizes.CapForPixelDensity(height, SDL_GetWindowPixelDensity(window));
        if (capped < height)
        {
            SDL_SetWindowSize(window, capped * 9 / 16, capped);
        }
    }

    /// <summary>Sets the game's screen to the window's size in pixels.</summary>
    public void SyncScreen(Screen screen)
    {
        ReadWindowSize();
        screen.Width = pixelWidth;
        screen.Height = pixelHeight;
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

    // The smallest window size given to the window system, in window coordinates.
    private (int W, int H) minimumPoints;

    /// <summary>
    /// The smallest size in window coordinates, for a size in pixels. The window is opened with the game's
    /// usual one (270 x 480 pixels), so that one a scene asks for later changes nothing: SDL resizes the
    /// window with every new smallest size, and a resize then could undo the player's own.
    /// </summary>
    private static (int W, int H) MinimumPoints(SDL_Window* window, (int Width, int Height) pixels)
    {
        var density = SDL_GetWindowPixelDensity(window);
        if (!(density > 0f))
        {
            density = 1f;
        }

        return (Math.Max(0, (int)MathF.Ceiling(pixels.Width / density)), Math.Max(0, (int)MathF.Ceiling(pixels.Height / density)));
    }

    private static (int W, int H) SetMinimumSize(SDL_Window* window, (int Width, int Height) pixels)
    {
        var points = MinimumPoints(window, pixels);
        SDL_SetWindowMinimumSize(window, points.W, points.H);
        return points;
    }

    /// <summary>Gives the window the game's smallest size when it has changed.</summary>
    private void ApplyMinimumSize(Screen screen)
    {
        if (screen.MinimumSize != (0, 0) && MinimumPoints(window, screen.MinimumSize) != minimumPoints)
        {
            minimumPoints = SetMinimumSize(window, screen.MinimumSize);
        }
    }

    private void ApplyResolutionRequest(Screen screen)
    {
        ApplyMinimumSize(screen);
        ReadWindowSize();
        var current = (pixelWidth, pixelHeight);
        sameSizeFrames = current == lastSeenSize ? sameSizeFrames + 1 : 0;
        lastSeenSize = current;
        sizeRequests.Observe(current, sameSizeFrames);

        if (screen.TakeResolutionRequest() is not { } request)
        {
            return;
        }

        // The keeper sizes a window: in fullscreen the display's size is the window's, and what it asks
        // for meanwhile is dropped. Leaving fullscreen brings the window's own size back.
        if (DropsSizeRequests())
        {
            return;
        }

        if (request.FullScreen)
        {
            SetFullScreen(true);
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
        if (!sizeRequests.ShouldAsk(target, pointSize, current))
        {
            return;
        }

        SDL_SetWindowSize(window, target.Item1, target.Item2);
        sizeRequests.Asked(target, current);
        sameSizeFrames = 0;
    }

    /// <summary>Called when the window has been moved or resized and then held still a moment, with where it is now.</summary>
    public Action<WindowPlacement>? PlacementSettled { get; set; }

    /// <summary>
    /// Where the window is: its place and size in the desktop's coordinates, its display, and whether it
    /// is fullscreen (then the place is the one it comes back to).
    /// </summary>
    public WindowPlacement Placement
    {
        get
        {
            var (x, y, w, h, full) = Where();
            return new WindowPlacement(x, y, w, h, SDL_GetDisplayName(SDL_GetDisplayForWindow(window)), full);
        }
    }

    /// <summary>
    /// Puts the window where it was left, brought onto a display there is now and within the sizes the
    /// game allows (the aspect keeper's smallest and largest height).
    /// </summary>
    public void Place(WindowPlacement placement, int minHeight, int maxHeight)
    {
        var displays = new List<(string? Name, int X, int Y, int W, int H)>();
        int count;
        var ids = SDL_GetDisplays(&count);
        if (ids != null)
        {
            for (var i = 0; i < count; i++)
            {
                SDL_Rect usable;
                if (SDL_GetDisplayUsableBounds(ids[i], &usable) && usable.w > 0 && usable.h > 0)
                {
                    displays.Add((SDL_GetDisplayName(ids[i]), usable.x, usable.y, usable.w, usable.h));
                }
            }

            SDL_free(ids);
        }

        var place = placement.ClampTo(displays, minHeight, maxHeight);
        SDL_SetWindowSize(window, place.Width, place.Height);
        SDL_SetWindowPosition(window, place.X, place.Y);
        SDL_SyncWindow(window);
        if (place.FullScreen)
        {
            SetFullScreen(true);
        }

        lastPlacement = Where();
        settledPlacement = lastPlacement;
        ReadWindowSize();
    }

    private (int X, int Y, int W, int H, bool FullScreen) lastPlacement;
    private (int X, int Y, int W, int H, bool FullScreen) settledPlacement;
    private int placementHeldFrames;

    // Once a frame, allocating nothing: a placement that changed and then held for a second is reported once.
    private void WatchPlacement()
    {
        if (PlacementSettled is null)
        {
            return;
        }

        var now = Where();
        if (now != lastPlacement)
        {
            lastPlacement = now;
            placementHeldFrames = 0;
            return;
        }

        if (++placementHeldFrames == 60 && now != settledPlacement)
        {
            settledPlacement = now;
            PlacementSettled(Placement);
        }
    }
}
