using Lumo.Platform.Ui;
using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>The letterbox's bars, filled from the screen's backdrop (the first picture, when it covers the canvas).</summary>
public sealed unsafe partial class SdlHost
{
    private void DrawBars()
    {
        if (drawList.Count == 0)
        {
            return;
        }

        var item = drawList[0];
        if (LetterboxBars.Cover(item.Box, pixelWidth, pixelHeight) is not { } cover
            || !pictures!.TryGet(item.PicturePath, item.Box.W, item.Box.H, out var picture) || picture.Texture is not { } texture)
        {
            return;
        }

        // The backdrop's own raster, enlarged: soft, as it should be behind the canvas.
        var place = picture.Place(cover, item.FlipX, item.FlipY);
        var destination = new SDL_FRect { x = place.X, y = place.Y, w = place.W, h = place.H };
        var light = LetterboxBars.Light;
        SDL_SetTextureColorModFloat(texture.Handle, item.R * light, item.G * light, item.B * light);
        SDL_SetTextureAlphaModFloat(texture.Handle, item.A);
        var source = texture.Source;
        SDL_RenderTextureRotated(renderer, texture.Handle, &source, &destination, 0.0, null, FlipOf(item.FlipX, item.FlipY));
    }

    private static SDL_FlipMode FlipOf(bool x, bool y) =>
        x && y ? SDL_FlipMode.SDL_FLIP_HORIZONTAL_AND_VERTICAL
        : x ? SDL_FlipMode.SDL_FLIP_HORIZONTAL
        : y ? SDL_FlipMode.SDL_FLIP_VERTICAL : SDL_FlipMode.SDL_FLIP_NONE;
}
