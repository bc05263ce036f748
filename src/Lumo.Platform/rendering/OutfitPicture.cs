using Lumo.Platform.Assets;
using Lumo.Platform.Files;
using Lumo.Platform.Logging;
using Lumo.Platform.Ui;
using SkiaSharp;

namespace Lumo.Platform.Rendering;

/// <summary>
/// A picture of part of the screen at the canvas's full 1080 x 1920 size, whatever the window's: the
/// pictures to draw are taken on the main thread, and rasterised, composed and written as a PNG on a
/// worker with its own rasteriser, so the frame that asked does no picture work. The file never replaces
/// another; the outcome reaches the log from the main thread.
/// </summary>
public static class OutfitPicture
{
    public const int Width = (int)UiDocument.CanvasWidth;
    public const int Height = (int)UiDocument.CanvasHeight;

    /// <summary>
    /// Starts writing the pictures of <paramref name="roots"/> to <paramref name="folder"/> as
    /// NAME-yyyyMMdd-HHmmss.png (or -2, -3, ... when taken), and reports the file, or why not, on the log.
    /// The game's <see cref="GameWorld.CameraFeedback"/> flashes at once and, with a
    /// <paramref name="camera"/> button, shows the outcome beside it when the log does: a thumbnail the
    /// worker makes from the finished picture, or the camera crossed out.
    /// </summary>
    public static void Save(GameWorld game, IEnumerable<Element> roots, string? folder, string name, Element? camera = null)
    {
        var list = new DrawList();
        list.BuildSubtrees(roots, Width, Height);
        var items = new DrawItem[list.Count];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = list[i];
        }

        var assetsRoot = game.Assets.Root;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        RectF? cameraBox = camera is null ? null : CanvasTransform.Of(camera).Box(camera);
        var scale = Letterbox.For(game.Screen.Width, game.Screen.Height).Scale;
        game.CameraFeedback.PictureTaken();
        Task.Run(() =>
        {
            string message;
            string? writtenTo = null;
            var warning = false;
            SKBitmap? picture = null;
            try
            {
                if (folder is null)
                {
                    throw new IOException("there is no folder to keep pictures in");
                }

                Directory.CreateDirectory(folder);
                picture = Render(items, assetsRoot);
                using var png = picture.Encode(SKEncodedImageFormat.Png, 100);
                var path = WriteNew(folder, name, stamp, png.ToArray());
                message = $"picture of the outfit saved as {path}";
                writtenTo = Path.GetFullPath(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                message = $"the picture of the outfit could not be saved in {folder}: {e.Message}";
                warning = true;
            }

            CameraOutcome? outcome;
            using (picture)
            {
                outcome = cameraBox is not { } box ? null
                    : warning || picture is null ? CameraFeedbackArt.CrossedOut(box, scale)
                    : CameraFeedbackArt.Thumbnail(picture, box, scale);
            }

            game.Post(() =>
            {
                if (warning)
                {
                    game.Log.Warning(message);
                }
                else
                {
                    game.Log.Info(message);
                    game.PicturesWrittenTo = writtenTo;
                }

                if (outcome is not null)
                {
                    game.CameraFeedback.Show(outcome);
                }
            });
        });
    }

    /// <summary>The pictures composed back to front on a transparent canvas.</summary>
    public static SKBitmap Render(IReadOnlyList<DrawItem> items, string assetsRoot)
    {
        using var rasterizer = new SvgRasterizer(new AssetStore(assetsRoot, SilentLog.Instance));
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        foreach (var item in items)
        {
            // The tint, as the renderer modulates: colour scaled by its own alpha, and that alpha.
            var a = item.A;
            var (r, g, b) = a > 0f ? (item.R / a, item.G / a, item.B / a) : (0f, 0f, 0f);
            using var filter = SKColorFilter.CreateColorMatrix(
            [
                r, 0, 0, 0, 0,
                0, g, 0, 0, 0,
                0, 0, b, 0, 0,
                0, 0, 0, a, 0,
            ]);
            using var paint = new SKPaint { ColorFilter = filter, IsAntialias = true };
            canvas.Save();
            var box = SKRect.Create(item.Box.X, item.Box.Y, item.Box.W, item.Box.H);
            if (item.FlipX || item.FlipY)
            {
                canvas.Scale(item.FlipX ? -1 : 1, item.FlipY ? -1 : 1, box.MidX, box.MidY);
            }

            // Drawn straight from the picture at the canvas's full size: no raster of its own to fill and copy.
            rasterizer.DrawInto(canvas, item.PicturePath, box, paint);
            canvas.Restore();
        }

        canvas.Flush();
        return bitmap;
    }

    // Pictures of one game are written one at a time: they share their temporary file.
    private static readonly object WriteGate = new();

    /// <summary>
    /// Writes the picture whole to a temporary file in the folder, flushed, and then gives it the first
    /// free name, never one that is taken: a full disk or any other failure leaves nothing behind.
    /// </summary>
    private static string WriteNew(string folder, string name, string stamp, byte[] png)
    {
        lock (WriteGate)
        {
            var temp = Path.Combine(folder, $".{name}.png.tmp");
            SafeFile.WriteTemporary(temp, png);
            try
            {
                // Two pictures in one second: the second is NAME-STAMP-2.png, and so on.
                return SafeFile.RenameToFree(temp, 999, n => Path.Combine(folder, n == 0 ? $"{name}-{stamp}.png" : $"{name}-{stamp}-{n + 1}.png"))
                    ?? throw new IOException("no free name for the picture");
            }
            catch
            {
                SafeFile.DeleteQuietly(temp);
                throw;
            }
        }
    }
}
