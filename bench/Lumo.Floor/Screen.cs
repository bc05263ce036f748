using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Lumo.Floor;

/// <summary>
/// The textures of a screen's layers: each picture rasterised with the picture library at its box's size,
/// cut to its opaque part, and drawn as the game draws its pictures (premultiplied, filtered, tinted,
/// faded, flipped).
/// </summary>
internal sealed unsafe class Screen(Window window)
{
    private readonly List<(nint Texture, SDL_FRect Box, SDL_FlipMode Flip)> drawn = [];

    public void Load(IEnumerable<Layer> layers)
    {
        foreach (var layer in layers)
        {
            int w = Math.Max(1, (int)MathF.Round(layer.W)), h = Math.Max(1, (int)MathF.Round(layer.H));
            using var picture = Pictures.Read(layer.File);
            using var raster = Pictures.Rasterise(picture, w, h);
            var (x0, y0, x1, y1) = OpaqueBounds(raster);
            if (x1 <= x0)
            {
                continue;
            }

            var texture = SDL_CreateTexture(window.Renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, x1 - x0, y1 - y0);
            SDL_UpdateTexture(texture, null, raster.GetPixels() + (y0 * raster.RowBytes) + (x0 * 4), raster.RowBytes);
            SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
            SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
            SDL_SetTextureColorModFloat(texture, layer.R, layer.G, layer.B);
            SDL_SetTextureAlphaModFloat(texture, layer.A);
            var sx = layer.W / w;
            var sy = layer.H / h;
            var box = new SDL_FRect { x = layer.X + (x0 * sx), y = layer.Y + (y0 * sy), w = (x1 - x0) * sx, h = (y1 - y0) * sy };
            var flip = (layer.FlipX ? SDL_FlipMode.SDL_FLIP_HORIZONTAL : 0) | (layer.FlipY ? SDL_FlipMode.SDL_FLIP_VERTICAL : 0);
            drawn.Add(((nint)texture, box, flip));
        }
    }

    public void Draw()
    {
        foreach (var (texture, box, flip) in drawn)
        {
            var b = box;
            if (flip == SDL_FlipMode.SDL_FLIP_NONE)
            {
                SDL_RenderTexture(window.Renderer, (SDL_Texture*)texture, null, &b);
            }
            else
            {
                SDL_RenderTextureRotated(window.Renderer, (SDL_Texture*)texture, null, &b, 0, null, flip);
            }
        }
    }

    // The smallest rectangle holding every pixel that is not fully transparent: x0, y0, x1, y1 (x1 <= x0 when none is).
    private static (int X0, int Y0, int X1, int Y1) OpaqueBounds(SKBitmap raster)
    {
        int x0 = raster.Width, y0 = raster.Height, x1 = 0, y1 = 0;
        var pixels = new ReadOnlySpan<uint>((void*)raster.GetPixels(), raster.Width * raster.Height);
        for (var y = 0; y < raster.Height; y++)
        {
            var row = pixels.Slice(y * raster.Width, raster.Width);
            for (var x = 0; x < row.Length; x++)
            {
                if (row[x] != 0)
                {
                    x0 = Math.Min(x0, x);
                    x1 = Math.Max(x1, x + 1);
                    y0 = Math.Min(y0, y);
                    y1 = y + 1;
                }
            }
        }

        return (x0, y0, x1, y1);
    }
}
