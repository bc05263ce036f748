using Lumo.Platform.Assets;
using Lumo.Platform.Rendering;
using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>Uploads premultiplied RGBA rasters as static textures drawn with premultiplied blending.</summary>
internal sealed unsafe class SdlTextures(SDL_Renderer* renderer, AssetStore assets) : IPictureTextures<SdlTexture>
{
    public SdlTexture? Create(PictureRaster raster)
    {
        // ABGR8888 is a packed 32-bit format: on a little-endian machine its bytes lie R, G, B, A in
        // memory, which is what the rasteriser writes.
        var trim = raster.Trim;
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, trim.TrimWidth, trim.TrimHeight);
        if (texture == null)
        {
            assets.Report("texture:" + trim.TrimWidth + "x" + trim.TrimHeight, $"a {trim.TrimWidth}x{trim.TrimHeight} texture could not be made: {SDL_GetError()}");
            return null;
        }

        fixed (byte* pixels = raster.Pixels)
        {
            var first = pixels + (trim.Y * raster.Stride) + (trim.X * 4);
            SDL_UpdateTexture(texture, null, (nint)first, raster.Stride);
        }

        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return new SdlTexture(texture);
    }

    public void Destroy(SdlTexture texture) => SDL_DestroyTexture(texture.Handle);
}
