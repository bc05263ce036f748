/*
 * Checks one finished run of the program on a test game of picture cells. xUnit builds a single
 * CellGameRun and hands it to a new instance of the class for each test, so the tests only read
 * what that run left behind: screenshot, log, captured output, UI dump and sound file. None of
 * them may change those files, and their order does not matter. Colours are compared at canvas
 * positions, so the expectations do not depend on the size the window got.
 */
using System.Diagnostics;
using System.Text.Json;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

public sealed class ProgramRunTests(CellGameRun run) : IClassFixture<CellGameRun>
{
    private static readonly (int R, int G, int B) Red = (255, 0, 0);
    private static readonly (int R, int G, int B) BlueColour = (0, 0, 255);

    /// <summary>
    /// Each row is a test case of its own. The fractions are multiplied by the 300-unit box, so
    /// 0.05 and 0.95 sample 15 and 285 units from the cell's origin. Cells with two or three rows
    /// prove where the picture ends as well as its colour.
    /// </summary>
    public static TheoryData<string, float, float, string> Samples => new()
    {
        // cell, where in the cell (fractions of its box), what it shows
        { "Plain", 0.5f, 0.5f, "red" },
        { "Plain", 0.05f, 0.95f, "red" },
        { "Tint256", 0.5f, 0.5f, "red" },
        { "TintZero", 0.5f, 0.5f, "background" },
        { "TintBlue", 0.5f, 0.5f, "blue" },
        { "Faded", 0.5f, 0.5f, "half red" },
        { "Hidden", 0.5f, 0.5f, "background" },
        { "Scaled", 0.5f, 0.5f, "red" },
        { "Scaled", 0.15f, 0.15f, "background" },
        { "Corner", 0.75f, 0.25f, "red" },
        { "Corner", 0.25f, 0.75f, "background" },
        { "Corner", 0.25f, 0.25f, "background" },
        { "Blue", 0.5f, 0.5f, "blue" },
        { "HalfTint", 0.5f, 0.5f, "half red" },
        { "Missing", 0.5f, 0.5f, "background" },
        { "Broken", 0.5f, 0.5f, "background" },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Each_cell_is_drawn_in_its_place_with_its_style(string cell, float fx, float fy, string expected)
    {
        Assert.True(run.Result.ExitCode == 0, $"exit {run.Result.ExitCode}: {run.Result.Error}");
        var shot = new Screenshot(run.ScreenshotPath);
        // The backdrop is sampled from the same screenshot, near the canvas's far corner, so no
        // fixed background colour has to be kept here.
        var background = shot.AtCanvas(1060, 1900);
        var (x, y) = CellGameRun.Origin(cell);
        var actual = shot.AtCanvas(x + (300 * fx), y + (300 * fy));
        // Half red is an even blend with the backdrop: over (20, 20, 30) it gives (137, 10, 15).
        // Any word without an arm of its own is compared with the background.
        var wanted = expected switch
        {
            "red" => Red,
            "blue" => BlueColour,
            "half red" => ((255 + background.R) / 2, background.G / 2, background.B / 2),
            _ => background,
        };
        Screenshot.Near(wanted, actual, $"{cell} at ({fx}, {fy})");
    }

    [Fact]
    public void The_window_is_9_by_16_and_the_letterbox_is_dark()
    {
        var shot = new Screenshot(run.ScreenshotPath);
        Assert.InRange(shot.Height, 480, 1280);
        // Cross-multiplied to stay in integers; the slack of 16 is one pixel of width. At height
        // 1280 it accepts widths 719 to 721.
        Assert.InRange(shot.Width * 16, (shot.Height * 9) - 16, (shot.Height * 9) + 16);
        var background = shot.AtCanvas(1060, 1900);
        Assert.True(background.R < 40 && background.G < 40 && background.B < 60, $"background {background}");
    }

    [Fact]
    public void A_missing_or_broken_picture_is_one_warning_naming_it()
    {
        var log = File.ReadAllLines(Path.Combine(run.DataDir, "log.txt"));
        Assert.Single(log, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("art/missing.svg", StringComparison.Ordinal));
        Assert.Single(log, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("art/broken.svg", StringComparison.Ordinal));
        // With one warning found for each picture, a total of two rules out warnings about
        // anything else.
        Assert.Equal(2, log.Count(l => l.StartsWith("warning: ", StringComparison.Ordinal)));
        // The log file and the standard output must hold the same lines in the same order;
        // dropping empty entries removes the piece after the last newline.
        Assert.Equal(log, run.Result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_ui_dump_has_a_line_for_the_first_frame_and_not_for_unchanged_ones()
    {
        var lines = File.ReadAllLines(run.DumpPath);
        Assert.Single(lines);
        using var json = JsonDocument.Parse(lines[0]);
        // Properties are enumerated in document order, so this fixes their order as well as their
        // names.
        Assert.Equal(["frame", "t", "longest_ms", "scene", "window", "elements"], json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, json.RootElement.GetProperty("frame").GetInt32());

        // The present's time is on the clock the test reads, between the start and the end of the run,
        // and the frame that led to it took some time, less than the whole run.
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        Assert.InRange(json.RootElement.GetProperty("t").GetDouble(), Ms(run.StartedAt), Ms(run.EndedAt));
        Assert.InRange(json.RootElement.GetProperty("longest_ms").GetDouble(), 0.001, Ms(run.EndedAt - run.StartedAt));
        Assert.Equal(TestGameFiles.SceneName, json.RootElement.GetProperty("scene").GetString());
        var shot = new Screenshot(run.ScreenshotPath);
        var window = json.RootElement.GetProperty("window");
        Assert.Equal([shot.Width, shot.Height], [window[0].GetInt32(), window[1].GetInt32()]);
        var tint = json.RootElement.GetProperty("elements").EnumerateArray().Single(e => e.GetProperty("name").GetString() == "Tint256").GetProperty("tint");
        // The value is dumped as 256, above the 255 that the screenshot shows for the same cell.
        Assert.Equal(256f, tint[0].GetSingle());
    }

    [Fact]
    public void A_playing_source_reaches_the_audio_device()
    {
        var bytes = File.ReadAllBytes(run.AudioPath);
        Assert.True(bytes.Length > 4800, $"only {bytes.Length} bytes of sound were written");
        // Silence could also pass the length check, so at least one byte must differ from zero.
        Assert.Contains(bytes, b => b != 0);
    }
}
