using SkiaSharp;
using Svg.Skia;

// Draws the game's icon at the sizes a release needs, with the SVG library the game draws its own
// pictures with. Usage: Lumo.IconRender ICON.svg OUTPUT-FOLDER SIZE... (writes SIZE.png for each).
if (args.Length < 3 || args[2..].Any(s => !int.TryParse(s, out var n) || n is < 1 or > 4096))
{
    Console.Error.WriteLine("usage: Lumo.IconRender ICON.svg OUTPUT-FOLDER SIZE...");
    return 2;
}

using var svg = new SKSvg();
if (svg.Load(args[0]) is not { } picture || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
{
    Console.Error.WriteLine($"Lumo.IconRender: cannot read {args[0]}");
    return 1;
}

Directory.CreateDirectory(args[1]);
foreach (var size in args[2..].Select(int.Parse))
{
    using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
    using (var canvas = new SKCanvas(bitmap))
    {
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / picture.CullRect.Width, size / picture.CullRect.Height);
        canvas.DrawPicture(picture);
    }

    var path = Path.Combine(args[1], $"{size}.png");
    using var file = File.Create(path);
    if (!bitmap.Encode(file, SKEncodedImageFormat.Png, 100))
    {
        Console.Error.WriteLine($"Lumo.IconRender: cannot write {path}");
        return 1;
    }
}

return 0;
