using SkiaSharp;
using Svg.Skia;

namespace Lumo.Floor;

/// <summary>The game's SVG files drawn with the picture library alone, one after another on one thread.</summary>
internal static class Pictures
{
    /// <summary>The file's recorded drawing.</summary>
    public static SKPicture Read(string file)
    {
        using var svg = new SKSvg();
        return svg.Load(file) is { } picture
            ? SKPicture.Deserialize(picture.Serialize()) ?? throw new InvalidDataException($"{file}: its drawing could not be kept")
            : throw new InvalidDataException($"{file}: not a readable SVG file");
    }

    /// <summary>The drawing stretched to exactly width x height pixels, premultiplied RGBA, into <paramref name="pixels"/> (rows of width x 4 bytes).</summary>
    public static void Rasterise(SKPicture picture, int width, int height, nint pixels)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info, pixels, info.RowBytes) ?? throw new InvalidOperationException($"cannot rasterise at {width}x{height}");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var bounds = picture.CullRect;
        canvas.Scale(width / bounds.Width, height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
    }

    /// <summary>
    /// --picture LIST OUT: reads the layers' files and draws them, tinted and flipped, into one canvas of
    /// 1080 x 1920 and writes it as a PNG; prints the milliseconds of wall time from start to written.
    /// </summary>
    public static void Picture(string list, string output)
    {
        var start = Clock.Now;
        using var bitmap = new SKBitmap(new SKImageInfo(1080, 1920, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var layer in Layer.Read(list))
            {
                using var picture = Read(layer.File);
                var (r, g, b) = layer.A > 0f ? (layer.R / layer.A, layer.G / layer.A, layer.B / layer.A) : (0f, 0f, 0f);
                using var filter = SKColorFilter.CreateColorMatrix([r, 0, 0, 0, 0, 0, g, 0, 0, 0, 0, 0, b, 0, 0, 0, 0, 0, layer.A, 0]);
                using var paint = new SKPaint { ColorFilter = filter, IsAntialias = true };
                var box = SKRect.Create(layer.X, layer.Y, layer.W, layer.H);
                canvas.Save();
                canvas.Scale(layer.FlipX ? -1 : 1, layer.FlipY ? -1 : 1, box.MidX, box.MidY);
                var bounds = picture.CullRect;
                var matrix = SKMatrix.CreateTranslation(-bounds.Left, -bounds.Top)
                    .PostConcat(SKMatrix.CreateScale(box.Width / bounds.Width, box.Height / bounds.Height))
                    .PostConcat(SKMatrix.CreateTranslation(box.Left, box.Top));
                canvas.DrawPicture(picture, in matrix, paint);
                canvas.Restore();
            }
        }

        using (var png = bitmap.Encode(SKEncodedImageFormat.Png, 100))
        using (var file = File.Create(output))
        {
            png.SaveTo(file);
        }

        Console.WriteLine(Clock.Since(start).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
