namespace Lumo.Platform.Rendering;

/// <summary>
/// What the screen shows of the pictures of the outfit: a flash when one is taken, then for a while a
/// small framed copy of it beside the camera, or the camera crossed out when it could not be written.
/// The game changes it on the main thread; the host stamps each change with the time of the frame that
/// first sees it, moves it on with the frames' times and draws it over the documents, so it never
/// reaches a picture.
/// </summary>
public sealed class CameraFeedback
{
    /// <summary>How long the canvas flashes, fading, when a picture is taken.</summary>
    public const double FlashSeconds = 0.25;

    /// <summary>How long a thumbnail or the crossed-out camera shows, from its coming in to its going.</summary>
    public const double ShowSeconds = 2.0;

    /// <summary>Grows with every change, so the host sees one with a single comparison.</summary>
    public int Version { get; private set; }

    /// <summary>Pictures taken so far; each one flashes.</summary>
    public int PicturesTaken { get; private set; }

    /// <summary>How the last picture came out, once it has; a new one replaces it.</summary>
    public CameraOutcome? Outcome { get; private set; }

    /// <summary>A picture is being taken: the canvas flashes now.</summary>
    public void PictureTaken()
    {
        PicturesTaken++;
        Version++;
    }

    /// <summary>The picture's outcome has come back from the worker: it shows from now.</summary>
    public void Show(CameraOutcome outcome)
    {
        Outcome = outcome;
        Version++;
    }
}
