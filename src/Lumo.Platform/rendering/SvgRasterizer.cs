using Lumo.Platform.Assets;
using Lumo.Platform.Ui;
using SkiaSharp;
using Svg.Skia;

namespace Lumo.Platform.Rendering;

/// <summary>
/// The size a picture was rasterised at, and the smallest rectangle of it (X, Y, TrimWidth, TrimHeight)
/// that holds every pixel that is not fully transparent. Textures hold only that rectangle.
/// </summary>
public readonly record struct RasterTrim(int Width, int Height, int X, int Y, int TrimWidth, int TrimHeight)
{
    /// <summary>Whether the whole raster is transparent.</summary>
    public bool IsEmpty => TrimWidth == 0 || TrimHeight == 0;

    /// <summary>Where the trimmed rectangle goes when the whole picture is stretched into <paramref name="box"/>.</summary>
    public RectF Place(RectF box, bool flipX, bool flipY)
    {
        var sx = box.W / Width;
        var sy = box.H / Height;
        var left = flipX ? Width - X - TrimWidth : X;
        var top = flipY ? Height - Y - TrimHeight : Y;
        return new RectF(box.X + (left * sx), box.Y + (top * sy), TrimWidth * sx, TrimHeight * sy);
    }
}

/// <summary>A picture rasterised at one size: premultiplied RGBA bytes (R, G, B, A in memory) and its trim.</summary>
public sealed class PictureRaster(byte[] pixels, RasterTrim trim)
{
    /// <summary>Width x Height pixels, row after row, 4 bytes each. Only valid until the next rasterisation.</summary>
    public byte[] Pixels { get; } = pixels;

    public RasterTrim Trim { get; } = trim;

    public int Stride => Trim.Width * 4;
}

/// <summary>
/// Rasterises the game's SVG pictures. Each file is read once; a missing or broken one is reported once
/// on the log and then stays absent.
/// </summary>
public sealed class SvgRasterizer(AssetStore assets) : IDisposable
{
    private readonly Dictionary<string, SKSvg?> pictures = new(StringComparer.Ordinal);
    private byte[] scratch = [];

    /// <summary>Whether the picture can be drawn at all (it is read on first use).</summary>
    public bool IsUsable(string path) => Load(path) is not null;

    /// <summary>Rasterises the picture stretched to exactly <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public PictureRaster? Rasterize(string path, int width, int height)
    {
        if (width <= 0 || height <= 0 || Load(path)?.Picture is not { } picture)
        {
            return null;
        }

        var bounds = picture.CullRect;
        var length = width * height * 4;
        if (scratch.Length < length)
        {
            scratch = new byte[length];
        }

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        unsafe
        {
            fixed (byte* pixels = scratch)
            {
                using var surface = SKSurface.Create(info, (nint)pixels, info.RowBytes);
                if (surface is null)
                {
                    assets.Report(path, $"picture '{path}' could not be rasterised at {width}x{height}");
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

        var (trimX, trimY, trimW, trimH) = OpaqueBounds(scratch, width, height);
        return new PictureRaster(scratch, new RasterTrim(width, height, trimX, trimY, trimW, trimH));
    }

    public void Dispose()
    {
        foreach (var svg in pictures.Values)
        {
            svg?.Dispose();
        }

        pictures.Clear();
    }

    private SKSvg? Load(string path)
    {
        if (pictures.TryGetValue(path, out var loaded))
        {
            return loaded;
        }

        SKSvg? svg = null;
        var full = assets.FullPath(path);
        if (full is null)
        {
            assets.Report(path, $"picture '{path}' is not a path inside the assets folder");
        }
        else if (!File.Exists(full))
        {
            assets.Report(path, $"picture '{path}' not found");
        }
        else
        {
            svg = new SKSvg();
            string? problem = null;
            try
            {
                var (text, removed) = SvgSafety.Sanitize(File.ReadAllText(full));
                if (removed)
                {
                    assets.Report(path + "#outside", $"picture '{path}' refers to something outside it (another file, a network address or an import): that part is left out");
                }

                using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text));
                var picture = svg.Load(stream);
                if (picture is null)
                {
                    problem = "it is not a readable SVG file";
                }
                else if (!(picture.CullRect.Width > 0f && picture.CullRect.Height > 0f))
                {
                    problem = "it has no size";
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problem = e.Message;
            }

            if (problem is not null)
            {
                assets.Report(path, $"picture '{path}' could not be read: {problem.ReplaceLineEndings(" ")}");
                svg.Dispose();
                svg = null;
            }
        }

        pictures[path] = svg;
        return svg;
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
