namespace Lumo.Platform.Objects;

/// <summary>
/// Whether to ask the window system for a size, remembering the last request: the size asked for, the
/// window's size in pixels when it was asked, and the size it settled at afterwards. A window that
/// stayed where it was has been refused the size (by the window manager, or a player holding it): asking
/// again would only fight it. One that moved elsewhere (the player went on dragging past the request) is
/// asked again, and so is one that has changed since.
/// </summary>
public sealed class SizeRequests
{
    private (int W, int H)? asked;
    private (int W, int H) askedFrom;
    private (int W, int H)? settledAt;

    /// <summary>Frames a size must hold before the window counts as settled after a request.</summary>
    public int SettleFrames { get; init; } = 10;

    /// <summary>Call once a frame with the window's size in pixels and how many frames in a row it has had it.</summary>
    public void Observe((int W, int H) current, int sameSizeFrames)
    {
        if (asked is not null && settledAt is null && sameSizeFrames >= SettleFrames)
        {
            settledAt = current;
        }
    }

    /// <summary>
    /// Whether to ask for <paramref name="target"/> (in window coordinates) now, given the window's size in
    /// the same units and in pixels.
    /// </summary>
    public bool ShouldAsk((int W, int H) target, (int W, int H) pointSize, (int W, int H) current)
    {
        if (target == pointSize)
        {
            return false;
        }

        // Asked already: wait for the answer, and take a window that did not move at all as a refusal.
        return asked != target || (settledAt is { } settled && (settled != current || current != askedFrom));
    }

    /// <summary>Notes a request just sent, with the window's size in pixels when it was sent.</summary>
    public void Asked((int W, int H) target, (int W, int H) current)
    {
        asked = target;
        askedFrom = current;
        settledAt = null;
    }
}
