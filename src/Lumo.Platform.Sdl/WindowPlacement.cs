using System.Text.Json;
using System.Text.Json.Serialization;
using Lumo.Platform.Logging;

namespace Lumo.Platform.Sdl;

/// <summary>
/// Where the window was left: its place and size in the desktop's coordinates and the display it was on,
/// kept in window.json in the data folder (beside the preferences, not in them).
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, string? Display)
{
    public const string FileName = "window.json";

    /// <summary>The placement kept in <paramref name="dataDirectory"/>; null (with a warning for a bad file) when there is none to use.</summary>
    public static WindowPlacement? Load(string dataDirectory, ILog log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (FileKinds.Of(path) is not { } kind)
            {
                return null;
            }

            if (kind != FileKind.Regular)
            {
                throw new NotARegularFileException(path, kind);
            }

            var info = new FileInfo(path);
            if (info.Length > 4096)
            {
                throw new InvalidDataException("it is too large to be a window's place");
            }

            var placement = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlacementJson.Default.WindowPlacement);
            if (placement is null || placement.Width <= 0 || placement.Height <= 0 || placement.Width > 100_000 || placement.Height > 100_000)
            {
                throw new InvalidDataException("it does not describe a window");
            }

            return placement;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or NotSupportedException)
        {
            log.Warning($"the window's place in {path} is ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the placement atomically; a failure is a warning and nothing else.</summary>
    public void Save(string dataDirectory, ILog log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the window's place could not be kept in {path}: {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A leftover temporary file is written over next time.
            }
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
        return new WindowPlacement(x, y, width, height, area.Name);
    }
}

/// <summary>The reading and writing of window.json, made when the game is built rather than while it runs.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
