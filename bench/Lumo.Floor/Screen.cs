using System.Runtime.InteropServices;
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
    private readonly List<(nint Texture, SDL_FRect Box, SDL_FlipMode Flip, Layer Layer)> drawn = [];

    // Every picture made a texture, by file and size: its texture (none when it is fully transparent)
    // and the part of the raster it holds.
    private readonly Dictionary<(string File, int W, int H), (nint Texture, int X0, int Y0, int X1, int Y1)> made = [];
    private void* pixels;
    private nuint pixelsLength;

    /// <summary>Makes a texture of the picture at this size unless there is one.</summary>
    public void Make(string file, SKPicture picture, int w, int h)
    {
        if (made.ContainsKey((file, w, h)))
        {
            return;
        }

        // One buffer for every raster, grown as needed: the pixels go to the texture, and the next
        // picture is drawn over them.
        var length = (nuint)w * (nuint)h * 4;
        if (length > pixelsLength)
        {
            NativeMemory.Free(pixels);
            pixels = NativeMemory.Alloc(length);
            pixelsLength = length;
        }

        Pictures.Rasterise(picture, w, h, (nint)pixels);
        var (x0, y0, x1, y1) = OpaqueBounds(new ReadOnlySpan<uint>(pixels, w * h), w, h);
        nint texture = 0;
        if (x1 > x0)
        {
            texture = (nint)Texture(window.Renderer, x1 - x0, y1 - y0, (nint)pixels + (y0 * w * 4) + (x0 * 4), w * 4);
        }

        made[(file, w, h)] = (texture, x0, y0, x1, y1);
    }

    /// <summary>The layers to draw, each from the texture of its picture at its box's size (made here unless it is).</summary>
    public void Load(IEnumerable<Layer> layers)
    {
        foreach (var layer in layers)
        {
            int w = Side(layer.W), h = Side(layer.H);
            if (!made.ContainsKey((layer.File, w, h)))
            {
                using var picture = Pictures.Read(layer.File);
                Make(layer.File, picture, w, h);
            }

            var (texture, x0, y0, x1, y1) = made[(layer.File, w, h)];
            if (texture == 0)
            {
                continue;
            }

            var sx = layer.W / w;
            var sy = layer.H / h;
            var box = new SDL_FRect { x = layer.X + (x0 * sx), y = layer.Y + (y0 * sy), w = (x1 - x0) * sx, h = (y1 - y0) * sy };
            var flip = (layer.FlipX ? SDL_FlipMode.SDL_FLIP_HORIZONTAL : 0) | (layer.FlipY ? SDL_FlipMode.SDL_FLIP_VERTICAL : 0);
            drawn.Add((texture, box, flip, layer));
        }
    }

    public void Draw()
    {
        foreach (var (texture, box, flip, layer) in drawn)
        {
            // Tinted as each layer is: one picture may be drawn by several layers.
            SDL_SetTextureColorModFloat((SDL_Texture*)texture, layer.R, layer.G, layer.B);
            SDL_SetTextureAlphaModFloat((SDL_Texture*)texture, layer.A);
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

    /// <summary>A texture of these premultiplied pixels, blended and scaled as the game's pictures are.</summary>
    public static SDL_Texture* Texture(SDL_Renderer* renderer, int w, int h, nint pixels, int pitch)
    {
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, w, h);
        SDL_UpdateTexture(texture, null, pixels, pitch);
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return texture;
    }

    /// <summary>The side in pixels a box's side is rasterised at, as the game rounds it.</summary>
    public static int Side(float size) => Math.Max(1, (int)MathF.Round(size));

    // The smallest rectangle holding every pixel that is not fully transparent: x0, y0, x1, y1 (x1 <= x0 when none is).
    private static (int X0, int Y0, int X1, int Y1) OpaqueBounds(ReadOnlySpan<uint> pixels, int width, int height)
    {
        int x0 = width, y0 = height, x1 = 0, y1 = 0;
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width, width);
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
