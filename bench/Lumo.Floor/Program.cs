using System.Globalization;
using SDL;
using static SDL.SDL3;

// Opens a window as the game does (same flags, same size, same renderer), presents one cleared frame
// and quits: the least any program built this way can do to show a first frame.
// With --textures FILE (lines of "width height"), it first makes and fills textures of those sizes as
// the game's are made, draws them all for a few frames as the game draws its pictures, and prints its
// resident memory in kB: the least a program showing the same pictures can take.
unsafe
{
    if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
    {
        Console.Error.WriteLine($"floor: {SDL_GetError()}");
        return 1;
    }

    var window = SDL_CreateWindow("Lumo Dress-Up", 720, 1280, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
    SDL_ShowWindow(window);
    var renderer = SDL_CreateRenderer(window, SDL_GetCurrentVideoDriver() == "offscreen" ? "software" : null);
    SDL_SetRenderDrawColor(renderer, 14, 10, 22, 255);
    SDL_RenderClear(renderer);
    if (args is ["--textures", var list])
    {
        var sizes = File.ReadLines(list).Select(l => l.Split(' ')).Select(p => (W: int.Parse(p[0], CultureInfo.InvariantCulture), H: int.Parse(p[1], CultureInfo.InvariantCulture))).ToList();
        // Outside the managed heap, so that freeing it gives the memory back before it is measured.
        var largest = (nuint)sizes.Select(s => s.W * s.H * 4).DefaultIfEmpty(4).Max();
        var data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc(largest);
        new Span<byte>(data, (int)largest).Fill(0x7F);
        var textures = new List<nint>();
        foreach (var (w, h) in sizes)
        {
            var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, w, h);
            SDL_UpdateTexture(texture, null, (nint)data, w * 4);
            // Drawn as the game draws its pictures: premultiplied, filtered, tinted and faded.
            SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
            SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
            SDL_SetTextureColorModFloat(texture, 0.5f, 0.5f, 0.5f);
            SDL_SetTextureAlphaModFloat(texture, 0.5f);
            textures.Add((nint)texture);
        }

        System.Runtime.InteropServices.NativeMemory.Free(data);

        // A few frames of all of them, as a running program shows them: the renderer's own buffers for
        // presenting are made over the first frames, not the first alone.
        for (var frame = 0; frame < 10; frame++)
        {
            SDL_RenderClear(renderer);
            foreach (var texture in textures)
            {
                SDL_RenderTexture(renderer, (SDL_Texture*)texture, null, null);
            }

            SDL_RenderPresent(renderer);
        }

        Console.WriteLine(File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
    }

    SDL_RenderPresent(renderer);
    SDL_DestroyRenderer(renderer);
    SDL_DestroyWindow(window);
    SDL_Quit();
    return 0;
}
