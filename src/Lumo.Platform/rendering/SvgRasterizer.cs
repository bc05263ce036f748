using System.Buffers;
using Lumo.Platform.Assets;
using SkiaSharp;
using Svg.Skia;

namespace Lumo.Platform.Rendering;

/// <summary>
/// Rasterises the game's SVG pictures. Each file is read once; a missing or broken one is reported once
/// on the log and then stays absent.
/// <para>A rasteriser made with <c>reportsProblems: false</c> stays silent: a worker's, whose pictures the
/// one that draws reads again (and reports) should they not be drawable.</para>
/// <para>One made with <c>sharesWith</c> takes a copy of a picture that rasteriser has read already
/// (the prefetch worker's, on its own thread) instead of reading the file again.</para>
/// </summary>
public sealed class SvgRasterizer(AssetStore assets, bool reportsProblems = true, PictureReadAhead? readAhead = null, SvgRasterizer? sharesWith = null) : IDisposable
{
    /// <summary>A picture's file read: its drawing, or the problem that kept it from one, and whether it reached outside itself.</summary>
    internal readonly record struct Reading(SKPicture? Picture, string? Problem, bool Outside);

    private readonly Dictionary<string, SKPicture?> pictures = new(StringComparer.Ordinal);
    private readonly List<string> forgotten = [];

    // Written while the pictures change, read while another thread copies one out (see TryShare): the
    // copies of several threads go on at once.
    private readonly ReaderWriterLockSlim sharing = new();
    private readonly HashSet<string> reachingOutside = new(StringComparer.Ordinal);
    private byte[] scratch = [];

    // A small picture using what the game's art uses, so that reading and drawing it readies the SVG and
    // Skia libraries (native code loaded, tables built, code compiled).
    private const string WarmUpPicture = """
        <svg xmlns="http://www.w3.org/2000/svg" width="16" height="16" viewBox="0 0 16 16">
        <defs><clipPath id="c"><path d="M1 1 C4 0 12 0 15 1 Q16 8 15 15 L1 15 Z"/></clipPath>
        <linearGradient id="l" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fff6e6"/><stop offset="1" stop-color="#2a2350" stop-opacity="0.5"/></linearGradient>
        <radialGradient id="r" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#ffffff"/><stop offset="1" stop-color="#000000"/></radialGradient></defs>
        <g clip-path="url(#c)" opacity="0.9" transform="translate(0.5 0.5)"><rect x="0" y="0" width="16" height="16" rx="2" fill="url(#l)"/>
        <circle cx="8" cy="8" r="4" fill="url(#r)" stroke="#1d1840" stroke-width="0.5"/><ellipse cx="4" cy="4" rx="2" ry="1" fill="#e0a0c0"/>
        <polygon points="8,1 9,3 7,3" fill="#fff"/><line x1="0" y1="0" x2="16" y2="16" stroke="#000" stroke-linecap="round"/></g></svg>
        """;

    /// <summary>
    /// Readies the SVG and Skia libraries (native code loaded, tables built, code compiled), once: the
    /// first screen's reading ahead does it on its own thread before it reads in parallel, so that the
    /// libraries start on one thread alone, while the window opens.
    /// </summary>
    internal static void WarmUpOnce() => WarmedUp.Value.GetHashCode();

    private static readonly Lazy<bool> WarmedUp = new(() =>
    {
        WarmUp();
        return true;
    });

    private static void WarmUp()
    {
        try
        {
            using var svg = new SKSvg();
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(SvgSafety.Check(WarmUpPicture).Text));
            if (svg.Load(stream) is { } picture)
            {
                using var surface = SKSurface.Create(new SKImageInfo(16, 16, SKColorType.Rgba8888, SKAlphaType.Premul));
                surface?.Canvas.DrawPicture(picture);
                surface?.Canvas.Flush();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing to warm: the first real picture pays the cost instead.
        }
    }

    /// <summary>Whether the picture can be drawn at all (it is read on first use).</summary>
    public bool IsUsable(string path) => Load(path) is not null;

    /// <summary>Rasterises the picture stretched to exactly <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public PictureRaster? Rasterize(string path, int width, int height)
    {
        if (width <= 0 || height <= 0 || Load(path) is not { } picture)
        {
            return null;
        }

        var length = width * height * 4;
        if (scratch.Length < length)
        {
            scratch = new byte[length];
        }

        return Draw(path, picture, width, height, scratch);
    }

    /// <summary>
    /// Draws the picture stretched into <paramref name="box"/> of <paramref name="canvas"/>, straight from its
    /// drawing with no raster between, through <paramref name="paint"/> as one layer. False when it cannot
    /// be drawn.
    /// </summary>
    public bool DrawInto(SKCanvas canvas, string path, SKRect box, SKPaint? paint = null)
    {
        if (box.Width <= 0f || box.Height <= 0f || Load(path) is not { } picture)
        {
            return false;
        }

        var bounds = picture.CullRect;
        var matrix = SKMatrix.CreateTranslation(-bounds.Left, -bounds.Top)
            .PostConcat(SKMatrix.CreateScale(box.Width / bounds.Width, box.Height / bounds.Height))
            .PostConcat(SKMatrix.CreateTranslation(box.Left, box.Top));
        canvas.DrawPicture(picture, in matrix, paint);
        return true;
    }

    /// <summary>
    /// Rasterises the picture into pixels taken from <paramref name="pool"/>: hand them back with
    /// <see cref="PictureRaster.Release"/> once they are copied out.
    /// </summary>
    public PictureRaster? RasterizeRented(string path, int width, int height, ArrayPool<byte> pool)
    {
        if (width <= 0 || height <= 0 || Load(path) is not { } picture)
        {
            return null;
        }

        var pixels = pool.Rent(width * height * 4);
        var raster = Draw(path, picture, width, height, pixels);
        if (raster is null)
        {
            pool.Return(pixels);
            return null;
        }

        raster.Pool = pool;
        return raster;
    }

    /// <summary>
    /// Rasterises several pictures at once, reading and drawing them on all cores: the pictures a screen
    /// needs before its first frame. Each result has pixels of its own; null where
    /// <see cref="Rasterize"/> would give null. Problems are reported in the order of the jobs.
    /// </summary>
    public PictureRaster?[] RasterizeAll(IReadOnlyList<(string Path, int W, int H)> jobs)
    {
        var unread = new List<string>();
        foreach (var (path, _, _) in jobs)
        {
            if (!pictures.ContainsKey(path) && !unread.Contains(path))
            {
                unread.Add(path);
            }
        }

        var read = new Reading[unread.Count];
        Parallel.For(0, unread.Count, i => read[i] = ReadOrTake(unread[i]));
        for (var i = 0; i < unread.Count; i++)
        {
            Keep(unread[i], read[i]);
        }

        var results = new PictureRaster?[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            var (path, width, height) = jobs[i];
            if (width > 0 && height > 0 && pictures[path] is { } picture)
            {
                results[i] = Draw(path, picture, width, height, new byte[width * height * 4]);
            }
        });
        return results;
    }

    private PictureRaster? Draw(string path, SKPicture picture, int width, int height, byte[] pixels)
    {
        var bounds = picture.CullRect;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        unsafe
        {
            fixed (byte* into = pixels)
            {
                using var surface = SKSurface.Create(info, (nint)into, info.RowBytes);
                if (surface is null)
                {
                    if (reportsProblems)
                    {
                        lock (pictures)
                        {
                            assets.Report(path, $"picture '{path}' could not be rasterised at {width}x{height}");
                        }
                    }

                    return null;
                }

                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / bounds.Width, height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
        }

        var (trimX, trimY, trimW, trimH) = OpaqueBounds(pixels, width, height);
        return new PictureRaster(pixels, new RasterTrim(width, height, trimX, trimY, trimW, trimH));
    }

    /// <summary>
    /// Lets go of the read drawings of every picture not in <paramref name="paths"/>; one asked for again
    /// is read again (its problems are not reported twice).
    /// </summary>
    public void ForgetAllBut(IReadOnlySet<string> paths)
    {
        forgotten.Clear();
        foreach (var path in pictures.Keys)
        {
            if (!paths.Contains(path))
            {
                forgotten.Add(path);
            }
        }

        sharing.EnterWriteLock();
        try
        {
            foreach (var path in forgotten)
            {
                pictures.Remove(path, out var picture);
                reachingOutside.Remove(path);
                picture?.Dispose();
            }
        }
        finally
        {
            sharing.ExitWriteLock();
        }

        forgotten.Clear();
    }

    public void Dispose()
    {
        sharing.EnterWriteLock();
        try
        {
            foreach (var picture in pictures.Values)
            {
                picture?.Dispose();
            }

            pictures.Clear();
            reachingOutside.Clear();
        }
        finally
        {
            sharing.ExitWriteLock();
        }
    }

    /// <summary>
    /// A copy of a picture this rasteriser has read and could draw, for another thread's rasteriser:
    /// false when it has none. Its problems stay with this one (it has none, or there is no copy).
    /// </summary>
    internal bool TryShare(string path, out Reading reading)
    {
        sharing.EnterReadLock();
        try
        {
            if (pictures.TryGetValue(path, out var picture) && picture is not null)
            {
                using var recorded = picture.Serialize();
                if (SKPicture.Deserialize(recorded) is { } copy)
                {
                    reading = new Reading(copy, null, reachingOutside.Contains(path));
                    return true;
                }
            }
        }
        finally
        {
            sharing.ExitReadLock();
        }

        reading = default;
        return false;
    }

    private SKPicture? Load(string path)
    {
        if (pictures.TryGetValue(path, out var loaded))
        {
            return loaded;
        }

        return Keep(path, ReadOrTake(path));
    }

    // Taken from the reading ahead or copied from the rasteriser shared with when either has it, else read here.
    private Reading ReadOrTake(string path) =>
        readAhead is not null && readAhead.TryTake(path, out var reading) ? reading
        : sharesWith is not null && sharesWith.TryShare(path, out var shared) ? shared
        : Read(assets, path);

    // Reads and parses one file; touches nothing shared, so several can run at once.
    internal static Reading Read(AssetStore assets, string path)
    {
        var full = assets.FullPath(path);
        if (full is null)
        {
            return new Reading(null, "is not a path inside the assets folder", false);
        }

        if (!File.Exists(full))
        {
            return new Reading(null, "not found", false);
        }

        // Only the recorded drawing is kept, copied out of the library's model of the document: the
        // model is many times its size and nothing draws from it once the picture is recorded.
        using var svg = new SKSvg();
        string? problem = null;
        string? tooLarge = null;
        var outside = false;
        SKPicture? kept = null;
        try
        {
            // A picture past the bounds of a picture is not drawn at all; its length is known before it is read.
            using var file = File.OpenRead(full);
            tooLarge = SvgSafety.LengthProblem(file.Length);
            if (tooLarge is null)
            {
                using var reader = new StreamReader(file);
                (var text, outside, tooLarge) = SvgSafety.Check(reader.ReadToEnd());
                if (tooLarge is null)
                {
                    using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text));
                    var picture = svg.Load(stream);
                    var bounds = picture?.CullRect ?? SKRect.Empty;
                    problem = picture is null ? "it is not a readable SVG file" : !(bounds.Width > 0f && bounds.Height > 0f) ? "it has no size" : null;
                    tooLarge = problem is null ? SvgSafety.SizeProblem(bounds.Width, bounds.Height) : null;
                    if (picture is not null && problem is null && tooLarge is null)
                    {
                        using var recorded = picture.Serialize();
                        kept = SKPicture.Deserialize(recorded) ?? throw new InvalidDataException("its drawing could not be kept");
                    }
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e.Message;
        }

        return tooLarge is not null ? new Reading(null, $"is too large to draw: {tooLarge}", false)
            : problem is not null ? new Reading(null, $"could not be read: {problem.ReplaceLineEndings(" ")}", outside)
            : new Reading(kept, null, outside);
    }

    // Holds what Read found, and reports its problems once.
    private SKPicture? Keep(string path, Reading read)
    {
        if (reportsProblems && read.Outside)
        {
            assets.Report(path + "#outside", $"picture '{path}' refers to something outside it (another file, a network address or an import): that part is left out");
        }

        if (reportsProblems && read.Problem is { } problem)
        {
            assets.Report(path, $"picture '{path}' {problem}");
        }

        sharing.EnterWriteLock();
        try
        {
            pictures[path] = read.Picture;
            if (read.Outside)
            {
                reachingOutside.Add(path);
            }
        }
        finally
        {
            sharing.ExitWriteLock();
        }

        return read.Picture;
    }

    private static (int X, int Y, int W, int H) OpaqueBounds(byte[] pixels, int width, int height)
    {
        var minX = width;
        var minY = height;
        var maxX = -1;
        var maxY = -1;
        for (var y = 0; y < height; y++)
        {
            var row = y * width * 4;
            var first = -1;
            for (var x = 0; x < width; x++)
            {
                if (pixels[row + (x * 4) + 3] != 0)
                {
                    first = x;
                    break;
                }
            }

            if (first < 0)
            {
                continue;
            }

            var last = first;
            for (var x = width - 1; x > first; x--)
            {
                if (pixels[row + (x * 4) + 3] != 0)
                {
                    last = x;
                    break;
                }
            }

            minX = Math.Min(minX, first);
            maxX = Math.Max(maxX, last);
            minY = Math.Min(minY, y);
            maxY = y;
        }

        return maxX < 0 ? (0, 0, 0, 0) : (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }
}
