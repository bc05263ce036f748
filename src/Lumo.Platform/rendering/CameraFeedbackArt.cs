using Lumo.Platform.Ui;
using SkiaSharp;

namespace Lumo.Platform.Rendering;

/// <summary>
/// The feedback's pictures, drawn on the picture's worker in the look of the game's buttons: a dark
/// slab under a rounded face with a light rim.
/// </summary>
public static class CameraFeedbackArt
{
    /// <summary>The thumbnail's frame on the canvas: the picture, its rim and the slab below.</summary>
    public const float FrameWidth = 160f;
    public const float FrameHeight = 272f;
    public const float Rim = 8f;
    public const float Slab = 8f;

    // Below the camera, with room for the slab of the camera button.
    private const float GapBelowCamera = 20f;
    private const float Corner = 22f;

    private static readonly SKColor SlabColour = new(0x2a, 0x23, 0x50);
    private static readonly SKColor Cream = new(0xff, 0xf6, 0xe6);
    private static readonly SKColor Lilac = new(0xb8, 0xa6, 0xe8);
    private static readonly SKColor Rose = new(0xe2, 0x50, 0x6a);

    /// <summary>Where a thumbnail rests: centred under the camera button.</summary>
    public static RectF ThumbnailPlace(RectF camera) =>
        new(camera.X + (camera.W / 2) - (FrameWidth / 2), camera.Y + camera.H + GapBelowCamera, FrameWidth, FrameHeight + Slab);

    /// <summary>A small copy of a finished picture in its frame, <paramref name="scale"/> window pixels to a canvas unit.</summary>
    public static CameraOutcome Thumbnail(SKBitmap picture, RectF camera, float scale)
    {
        var place = ThumbnailPlace(camera);
        return new CameraOutcome(true, Draw(place, scale, canvas =>
        {
            var frame = new SKRect(0, 0, FrameWidth, FrameHeight);
            using (var slab = new SKPaint { Color = SlabColour, IsAntialias = true })
            {
                canvas.DrawRoundRect(new SKRect(0, Slab, FrameWidth, FrameHeight + Slab), Corner, Corner, slab);
            }

            using (var rim = new SKPaint { IsAntialias = true })
            {
                rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, FrameHeight), [Cream, Lilac], SKShaderTileMode.Clamp);
                canvas.DrawRoundRect(frame, Corner, Corner, rim);
            }

            var photo = new SKRect(Rim, Rim, FrameWidth - Rim, FrameHeight - Rim);
            var inner = Corner - Rim;
            canvas.Save();
            canvas.ClipRoundRect(new SKRoundRect(photo, inner), antialias: true);
            using (var image = SKImage.FromBitmap(picture))
            {
                canvas.DrawImage(image, photo, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }

            canvas.Restore();
            using var edge = new SKPaint { Color = SlabColour.WithAlpha(0x70), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f };
            canvas.DrawRoundRect(photo, inner, inner, edge);
        }), place);
    }

    /// <summary>The camera button dimmed and struck through, for a picture that could not be written.</summary>
    public static CameraOutcome CrossedOut(RectF camera, float scale) =>
        new(false, Draw(camera, scale, canvas =>
        {
            // In the camera picture's own units: its disc is 52 round (60, 59) of 120.
            canvas.Scale(camera.W / 120f, camera.H / 120f);
            using (var shade = new SKPaint { Color = SlabColour.WithAlpha(0x8c), IsAntialias = true })
            {
                canvas.DrawCircle(60f, 59f, 54f, shade);
            }

            using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
            foreach (var (colour, width) in new[] { (SlabColour, 20f), (Rose, 11f) })
            {
                stroke.Color = colour;
                stroke.StrokeWidth = width;
                canvas.DrawLine(26f, 25f, 94f, 93f, stroke);
            }

            stroke.Color = Cream.WithAlpha(0x99);
            stroke.StrokeWidth = 3f;
            canvas.DrawLine(32.5f, 26.5f, 80.5f, 74.5f, stroke);
        }), camera);

    /// <summary>Draws a picture of <paramref name="box"/>'s size in canvas units at <paramref name="scale"/>.</summary>
    private static PictureRaster Draw(RectF box, float scale, Action<SKCanvas> draw)
    {
        var width = Math.Max(1, (int)MathF.Ceiling(box.W * scale));
        var height = Math.Max(1, (int)MathF.Ceiling(box.H * scale));
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / box.W, height / box.H);
            draw(canvas);
            canvas.Flush();
        }

        var pixels = new byte[width * height * 4];
        bitmap.GetPixelSpan().CopyTo(pixels);
        return new PictureRaster(pixels, new RasterTrim(width, height, 0, 0, width, height));
    }
}
