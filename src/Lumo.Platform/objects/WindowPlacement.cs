using System.Text.Json;
using System.Text.Json.Serialization;
using Lumo.Platform.Files;
using Lumo.Platform.Logging;

namespace Lumo.Platform.Objects;

/// <summary>
/// Where the window was left: its place and size in the desktop's coordinates and the display it was on,
/// kept in window.json in the data folder (beside the preferences, not in them). In fullscreen it is the
/// place the window comes back to, with <paramref name="FullScreen"/> set; a file from before fullscreen
/// was kept reads as windowed.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, string? Display, bool FullScreen = false)
{
    public const string FileName = "window.json";

    // A window's place is a few lines; more than this is no window's place.
    private const int MaxFileBytes = 4096;

    // A place file could not be moved aside: nothing is written over it in this run.
    private static readonly HashSet<string> LeftInPlace = [];

    /// <summary>
    /// The placement kept in <paramref name="dataDirectory"/>; null when there is none to use. A file that
    /// cannot be read is a warning; a damaged one is moved aside as well, as the preferences are.
    /// </summary>
    public static WindowPlacement? Load(string dataDirectory, ILog log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        byte[] content;
        try
        {
            using var file = SafeFile.OpenToRead(path);
            if (file is null)
            {
                return null;
            }

            // One byte past the limit tells a file too large from one just at it.
            content = new byte[MaxFileBytes + 1];
            Array.Resize(ref content, file.ReadAtLeast(content, content.Length, throwOnEndOfStream: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the window's place in {path} is ignored: {e.Message}");
            return null;
        }

        if (Parse(content, out var problem) is { } placement)
        {
            return placement;
        }

        string? keptAs = null;
        string where;
        try
        {
            keptAs = SafeFile.MoveAside(path, SafeFile.Damaged);
            where = keptAs is null ? "no free name to keep the original aside" : $"the original is kept as {keptAs}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            where = $"the original could not be kept aside ({e.Message})";
        }

        if (keptAs is null)
        {
            lock (LeftInPlace)
            {
                LeftInPlace.Add(path);
            }

            where += ", and nothing is saved over it in this run";
        }

        log.Warning($"the window's place in {path} is damaged: {problem}; {where}; the window opens where a first start puts it");
        return null;
    }

    /// <summary>The placement a file holds, or null and what is wrong with it in plain words.</summary>
    private static WindowPlacement? Parse(byte[] content, out string problem)
    {
        problem = content.Length switch
        {
            0 => "it is empty",
            > MaxFileBytes => "it is too large to be a window's place",
            _ => string.Empty,
        };
        if (problem.Length > 0)
        {
            return null;
        }

        WindowPlacement? placement;
        try
        {
            placement = JsonSerializer.Deserialize(content, WindowPlacementJson.Default.WindowPlacement);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            // The parser's own words speak of tokens and line numbers; the player needs to know only this.
            problem = "it is not a window's place written as JSON";
            return null;
        }

        if (placement is null || placement.Width <= 0 || placement.Height <= 0 || placement.Width > 100_000 || placement.Height > 100_000)
        {
            problem = "it does not describe a window";
            return null;
        }

        return placement;
    }

    /// <summary>
    /// Writes the placement to a temporary file, flushed, then renamed over window.json; a failure is a
    /// warning with its cause, and leaves nothing behind.
    /// </summary>
    public void Save(string dataDirectory, ILog log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        lock (LeftInPlace)
        {
            if (LeftInPlace.Contains(path))
            {
                return;
            }
        }

        try
        {
            SafeFile.Replace(path, JsonSerializer.SerializeToUtf8Bytes(this, WindowPlacementJson.Default.WindowPlacement));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the window's place could not be kept in {path}: {e.Message}");
        }
    }

    /// <summary>
    /// The placement brought onto one of <paramref name="displays"/> (usable areas): the one holding its
    /// centre, else the first; within it, and 9:16 between the smallest and largest heights allowed.
    /// Worked out in 64 bits: a kept place or a display may lie anywhere in the int range, and a centre
    /// or a far edge past it must not wrap round.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<(string? Name, int X, int Y, int W, int H)> displays, int minHeight, int maxHeight)
    {
        if (displays.Count == 0)
        {
            return this;
        }

        var (cx, cy) = ((long)X + (Width / 2), (long)Y + (Height / 2));
        var area = displays.FirstOrDefault(d => cx >= d.X && cx < (long)d.X + d.W && cy >= d.Y && cy < (long)d.Y + d.H);
        if (area == default)
        {
            area = displays.FirstOrDefault(d => d.Name == Display && Display is not null);
        }

        if (area == default)
        {
            area = displays[0];
        }

        var height = Math.Clamp(Height, Math.Min(minHeight, area.H), Math.Min(maxHeight, area.H));
        var width = (int)Math.Round(height * 9L / 16.0);
        if (width > area.W)
        {
            width = area.W;
            height = (int)Math.Round(width * 16L / 9.0);
        }

        // The answer is the place itself, the display's near edge, or a far edge short of the place: an int again.
        var x = (int)Math.Clamp(X, area.X, Math.Max(area.X, (long)area.X + area.W - width));
        var y = (int)Math.Clamp(Y, area.Y, Math.Max(area.Y, (long)area.Y + area.H - height));
        return new WindowPlacement(x, y, width, height, area.Name, FullScreen);
    }
}

/// <summary>The reading and writing of window.json, made when the game is built rather than while it runs.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
