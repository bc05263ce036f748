using Lumo.Platform.Assets;
using Lumo.Platform.Rendering;
using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>
/// Uploads premultiplied RGBA rasters as static textures drawn with premultiplied blending. A side that is
/// a power of two gets one transparent column or row more: a software renderer (Mesa's) builds its
/// drawing code anew for each kind of texture, sides powers of two or not, at tens of milliseconds on the
/// frame that first draws one; so every picture is drawn by the one kind the warm-up before the first
/// frame builds.
/// </summary>
internal sealed unsafe class SdlTextures(SDL_Renderer* renderer, AssetStore assets) : IPictureTextures<SdlTexture>
{
    public SdlTexture? Create(PictureRaster raster)
    {
        // ABGR8888 is a packed 32-bit format: on a little-endian machine its bytes lie R, G, B, A in
        // memory, which is what the rasteriser writes.
        var trim = raster.Trim;
        int width = trim.TrimWidth, height = trim.TrimHeight;
        int textureWidth = NotAPowerOfTwo(width), textureHeight = NotAPowerOfTwo(height);
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, textureWidth, textureHeight);
        if (texture == null)
        {
            assets.Report("texture:" + width + "x" + height, $"a {width}x{height} texture could not be made: {SDL_GetError()}");
            return null;
        }

        fixed (byte* pixels = raster.Pixels)
        {
            var first = pixels + (trim.Y * raster.Stride) + (trim.X * 4);
            var picture = new SDL_Rect { w = width, h = height };
            SDL_UpdateTexture(texture, &picture, (nint)first, raster.Stride);
        }

        if (textureWidth != width || textureHeight != height)
        {
            ClearAdded(texture, width, height, textureWidth, textureHeight);
        }

        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return new SdlTexture(texture, width, height);
    }

    private static int NotAPowerOfTwo(int side) => int.IsPow2(side) ? side + 1 : side;

    // The added column and row are cleared: a scaled draw's filtering reaches into them.
    private static void ClearAdded(SDL_Texture* texture, int width, int height, int textureWidth, int textureHeight)
    {
        var longest = Math.Max(textureWidth, textureHeight);
        var clear = stackalloc uint[longest];
        new Span<uint>(clear, longest).Clear();
        if (textureWidth != width)
        {
            var column = new SDL_Rect { x = width, w = 1, h = textureHeight };
            SDL_UpdateTexture(texture, &column, (nint)clear, sizeof(uint));
        }

        if (textureHeight != height)
        {
            var row = new SDL_Rect { y = height, w = textureWidth, h = 1 };
            SDL_UpdateTexture(texture, &row, (nint)clear, textureWidth * sizeof(uint));
        }
    }

    public void Destroy(SdlTexture texture) => SDL_DestroyTexture(texture.Handle);
}
