namespace Lumo.Platform.Objects;

/// <summary>The window as the game sees it: its size in pixels, and requests for a new windowed size.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>
    /// The smallest size the window may be made, in pixels, so that the player's window manager does not
    /// let it get smaller; (0, 0) for no limit. The host hands it to the window system.
    /// </summary>
    public (int Width, int Height) MinimumSize { get; set; }

    /// <summary>The last request of the frame; the host applies it after the frame.</summary>
    public (int Width, int Height, bool FullScreen)? PendingResolution { get; private set; }

    public int RequestCount { get; private set; }

    /// <summary>Every request since the host last took one, in the order made; the last one wins.</summary>
    public IReadOnlyList<(int Width, int Height, bool FullScreen)> FrameRequests => frameRequests;

    private readonly List<(int Width, int Height, bool FullScreen)> frameRequests = [];

    public void SetResolution(int width, int height, bool fullScreen)
    {
        PendingResolution = (width, height, fullScreen);
        frameRequests.Add((width, height, fullScreen));
        RequestCount++;
    }

    /// <summary>The request to carry out, if it differs from the current size; clears it.</summary>
    public (int Width, int Height, bool FullScreen)? TakeResolutionRequest()
    {
        var request = PendingResolution;
        PendingResolution = null;
        frameRequests.Clear();
        if (request is { } r && (r.Width != Width || r.Height != Height))
        {
            return request;
        }

        return null;
    }
}
