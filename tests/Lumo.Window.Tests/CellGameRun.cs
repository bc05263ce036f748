/*
 * Builds a small game folder, runs the program on it for 40 frames inside the constructor, and
 * keeps the outcome for tests to read. CellElements writes one styled element per name in Cells
 * plus a second request for the missing picture, and Origin turns a name into the place where that
 * cell is drawn. The screenshot, dump, sound and data paths lie in one temporary folder, so they
 * are to be read before Dispose.
 */
using System.Diagnostics;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

/// <summary>
/// One run of the real program on a small game made for it, with the offscreen video driver and the
/// disk audio driver: a grid of cells, each drawing a picture with one style, and a looping tone.
/// </summary>
public sealed class CellGameRun : IDisposable
{
    // Cells are 300 x 300 canvas units, three to a row.
    public static readonly string[] Cells =
    [
        "Plain", "Tint256", "TintZero",
        "TintBlue", "Faded", "Hidden",
        "Scaled", "Corner", "Blue",
        "HalfTint", "Missing", "Broken",
    ];

    private readonly TempFolder temp = new();

    /// <summary>
    /// Nothing here checks the outcome: a failed run still yields an object, and the caller must
    /// look at Result before relying on the files.
    /// </summary>
    public CellGameRun()
    {
        var app = AppProcess.MakeAppFolder(temp.File("app"));
        TestGameFiles.Write(Path.Combine(app, "assets"), TestGameFiles.Document(CellElements()), """<audio clip="audio/tone.wav" loop="true" playOnAwake="true" volume="1"/>""");
        DataDir = temp.File("data");
        ScreenshotPath = temp.File("shot.png");
        DumpPath = temp.File("dump.jsonl");
        AudioPath = temp.File("audio.raw");
        // The two clock readings enclose the whole process, start-up and shutdown included, so a
        // moment stamped by the game on the same clock falls between them.
        StartedAt = Stopwatch.GetTimestamp();
        Result = AppProcess.Run(
            ["--frames", "40", "--screenshot", ScreenshotPath, "--dump-ui", DumpPath, "--data-dir", DataDir],
            new Dictionary<string, string?> { ["SDL_AUDIO_DRIVER"] = "disk", ["SDL_AUDIO_DISK_OUTPUT_FILE"] = AudioPath },
            app);
        EndedAt = Stopwatch.GetTimestamp();
    }

    public AppResult Result { get; }

    /// <summary>The monotonic clock, in the stopwatch's ticks, as the game was started and after it ended.</summary>
    public long StartedAt { get; }

    public long EndedAt { get; }

    public string DataDir { get; }

    public string ScreenshotPath { get; }

    public string DumpPath { get; }

    public string AudioPath { get; }

    /// <summary>
    /// The step of 330 is a 300 unit cell and a 30 unit gap, after a margin of 60. "Missing" has
    /// index 10, so column 1 and row 3, which gives (390, 1050). The name must be in Cells: IndexOf
    /// answers -1 for another, and the arithmetic would still return a point, (-270, 60).
    /// </summary>
    public static (float X, float Y) Origin(string cell)
    {
        var i = Array.IndexOf(Cells, cell);
        return (60 + (330 * (i % 3)), 60 + (330 * (i / 3)));
    }

    public void Dispose() => temp.Dispose();

    public static string CellElements()
    {
        // MissingAgain has no entry in Cells and borrows the box of Missing, so the same absent
        // picture is asked for twice at one place. In Faded the opacity sits on the parent and the
        // picture on its child.
        string Box(string cell) => $"left: {Origin(cell).X}px; top: {Origin(cell).Y}px; width: 300px; height: 300px";
        return string.Concat(
            $"""<Element name="Plain" style="{Box("Plain")}; background-image: url(art/red.svg)"/>""",
            $"""<Element name="Tint256" style="{Box("Tint256")}; background-image: url(art/red.svg); background-image-tint-color: rgba(65280, 65280, 65280, 256)"/>""",
            $"""<Element name="TintZero" style="{Box("TintZero")}; background-image: url(art/red.svg); background-image-tint-color: rgba(255, 255, 255, 0)"/>""",
            $"""<Element name="TintBlue" style="{Box("TintBlue")}; background-image: url(art/white.svg); background-image-tint-color: rgba(0, 0, 255, 1)"/>""",
            $"""<Element name="Faded" style="{Box("Faded")}; opacity: 0.5"><Element name="FadedChild" style="background-image: url(art/red.svg)"/></Element>""",
            $"""<Element name="Hidden" style="{Box("Hidden")}; background-image: url(art/red.svg); display: none"/>""",
            $"""<Element name="Scaled" style="{Box("Scaled")}; background-image: url(art/red.svg); scale: 0.5"/>""",
            $"""<Element name="Corner" style="{Box("Corner")}; background-image: url(art/corner.svg)"/>""",
            $"""<Element name="Blue" style="{Box("Blue")}; background-image: url(art/blue.svg)"/>""",
            $"""<Element name="HalfTint" style="{Box("HalfTint")}; background-image: url(art/red.svg); background-image-tint-color: rgba(255, 255, 255, 0.5)"/>""",
            $"""<Element name="Missing" style="{Box("Missing")}; background-image: url(art/missing.svg)"/>""",
            $"""<Element name="MissingAgain" style="{Box("Missing")}; background-image: url(art/missing.svg)"/>""",
            $"""<Element name="Broken" style="{Box("Broken")}; background-image: url(art/broken.svg)"/>""");
    }
}
