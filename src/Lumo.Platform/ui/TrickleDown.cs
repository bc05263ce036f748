namespace Lumo.Platform.Ui;

/// <summary>Whether a handler listens while the event travels down from the root (trickle-down) or up (bubbling).</summary>
public enum TrickleDown
{
    NoTrickleDown,
    TrickleDown,
}
