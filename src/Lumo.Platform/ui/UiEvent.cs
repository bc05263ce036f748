namespace Lumo.Platform.Ui;

public abstract class UiEvent
{
    /// <summary>The element the event is aimed at.</summary>
    public Element Target { get; internal set; } = null!;

    /// <summary>The element whose handler is running.</summary>
    public Element CurrentTarget { get; internal set; } = null!;

    /// <summary>Where the pointer is, in canvas units.</summary>
    public float X { get; internal set; }

    public float Y { get; internal set; }

    public int PointerId { get; internal set; }

    /// <summary>
    /// When the input happened, in nanoseconds of the system's clock as it stamped the event (0 for a key's
    /// press of a button): how long a press was held is judged by these, never by when it is handled.
    /// </summary>
    public ulong Timestamp { get; internal set; }

    public bool IsPropagationStopped { get; private set; }

    public void StopPropagation() => IsPropagationStopped = true;

    internal void Reset(Element target, float x, float y, int pointerId, ulong timestamp = 0)
    {
        Timestamp = timestamp;
        Target = target;
        CurrentTarget = target;
        X = x;
        Y = y;
        PointerId = pointerId;
        IsPropagationStopped = false;
    }
}
