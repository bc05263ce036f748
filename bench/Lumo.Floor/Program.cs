using System.Globalization;
using Lumo.Floor;
using SDL;
using static SDL.SDL3;

// The benchmarks' floors, each the least a program built as the game is can do for one of its measures:
//   (none)              opens the window as the game does, presents one cleared frame, prints the
//                       monotonic milliseconds just after that present, and quits.
//   --screen LAYERS W H opens the window at W x H, makes the layers' textures (rasterised with Skia alone), prints
//                       "ready", then waits for input: each key or button press draws every layer and
//                       presents, and prints "T FRAME" (milliseconds after the present, and of the frame);
//                       so does the window's getting a new size in pixels (resized by another program).
//   --textured          as with no option, but the frame also draws one small texture five times as the
//                       game draws its pictures: the graphics driver builds its drawing code for textures
//                       (Mesa's does so at the first draw and again at the fifth), as any first frame of
//                       pictures makes it.
//   --idle              opens the window, presents once, and then keeps to 60 frames a second as the
//                       game's loop does when nothing changes: reads events, sleeps the rest of the frame.
//   --resize JOBS LAYERS W H
//                       opens the window, reads the jobs' pictures and draws as the game draws its
//                       pictures until the driver has built its drawing code; then resizes its window to
//                       W x H and, once it has that size, rasterises every job serially, makes each a
//                       texture, draws the layers and presents; prints the milliseconds of processor time
//                       (all threads) from the resize on.
//   --picture LAYERS OUT: see Pictures.Picture.
//   --textures SIZES    lines "width height": makes and fills textures of those sizes, draws them for a
//                       few frames, and prints its resident memory in kB.
switch (args)
{
    case ["--picture", var layers, var output]:
        Pictures.Picture(layers, output);
        return 0;
}

unsafe
{
    using var window = args is ["--screen", _, var width, var height] ? Window.Open(int.Parse(width, CultureInfo.InvariantCulture), int.Parse(height, CultureInfo.InvariantCulture)) : Window.Open();
    switch (args)
    {
        case ["--screen", var layers, _, _]:
            var screen = new Screen(window);
            screen.Load(Layer.Read(layers));
            window.Present(screen.Draw);
            Console.WriteLine("ready");
            var shown = window.PixelSize;
            SDL_Event e;
            while (SDL_WaitEvent(&e) && e.Type != SDL_EventType.SDL_EVENT_QUIT)
            {
                var resized = e.Type == SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED && (e.window.data1, e.window.data2) != shown;
                if ((e.Type == SDL_EventType.SDL_EVENT_KEY_DOWN && !e.key.repeat) || e.Type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN || resized)
                {
                    if (resized)
                    {
                        shown = (e.window.data1, e.window.data2);
                    }

                    var start = Clock.Now;
                    var presented = window.Present(screen.Draw);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{presented:0.###} {presented - start:0.###}"));
                }
            }

            return 0;
        case ["--idle"]:
            window.Present();
            const ulong frame = 1_000_000_000UL / 60;
            while (true)
            {
                var frameStart = SDL_GetTicksNS();
                while (SDL_PollEvent(&e))
                {
                    if (e.Type == SDL_EventType.SDL_EVENT_QUIT)
                    {
                        return 0;
                    }
                }

                SDL_DelayPrecise(frame - Math.Min(frame, SDL_GetTicksNS() - frameStart));
            }

        case ["--resize", var jobs, var layers, var newWidth, var newHeight]:
            Console.WriteLine(Resized(window, jobs, layers, int.Parse(newWidth, CultureInfo.InvariantCulture), int.Parse(newHeight, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture));
            return 0;
        case ["--textured"]:
            Console.WriteLine(PresentTextured(window).ToString("0.###", CultureInfo.InvariantCulture));
            return 0;
        case ["--textures", var list]:
            Console.WriteLine(HoldTextures(window, list));
            return 0;
        default:
            Console.WriteLine(window.Present().ToString("0.###", CultureInfo.InvariantCulture));
            return 0;
    }
}

// One frame with a small texture drawn five times as the game draws its pictures, each draw of its own
// place, presented; the monotonic milliseconds just after the present.
static unsafe double PresentTextured(Window window)
{
    const int Width = 65, Height = 67;
    var pixels = stackalloc uint[Width * Height];
    new Span<uint>(pixels, Width * Height).Fill(0x80402010);
    var texture = Screen.Texture(window.Renderer, Width, Height, (nint)pixels, Width * 4);
    SDL_SetTextureColorModFloat(texture, 0.9f, 0.8f, 0.7f);
    SDL_SetTextureAlphaModFloat(texture, 0.9f);
    return window.Present(() =>
    {
        for (var i = 0; i < 5; i++)
        {
            var place = new SDL_FRect { x = i * 80, y = i * 60, w = Width, h = Height };
            SDL_RenderTexture(window.Renderer, texture, null, &place);
        }
    });
}

// Textures of the given sizes, made and filled as the game's are and drawn for a few frames (the
// renderer's own buffers for presenting are made over the first frames, not the first alone); then the
// resident memory in kB.
static unsafe string HoldTextures(Window window, string list)
{
    var sizes = File.ReadLines(list).Select(l => l.Split(' ')).Select(p => (W: int.Parse(p[0], CultureInfo.InvariantCulture), H: int.Parse(p[1], CultureInfo.InvariantCulture))).ToList();
    // Outside the managed heap, so that freeing it gives the memory back before it is measured.
    var largest = (nuint)sizes.Select(s => s.W * s.H * 4).DefaultIfEmpty(4).Max();
    var data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc(largest);
    new Span<byte>(data, (int)largest).Fill(0x7F);
    var textures = new List<nint>();
    foreach (var (w, h) in sizes)
    {
        var texture = Screen.Texture(window.Renderer, w, h, (nint)data, w * 4);
        SDL_SetTextureColorModFloat(texture, 0.5f, 0.5f, 0.5f);
        SDL_SetTextureAlphaModFloat(texture, 0.5f);
        textures.Add((nint)texture);
    }

    System.Runtime.InteropServices.NativeMemory.Free(data);
    for (var frame = 0; frame < 10; frame++)
    {
        window.Present(() =>
        {
            foreach (var texture in textures)
            {
                SDL_RenderTexture(window.Renderer, (SDL_Texture*)texture, null, null);
            }
        });
    }

    return File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
}

// The work a resize asks of any program that keeps the screen and the pictures it may show next ready:
// every picture at its new size rasterised and made a texture, and the screen drawn once at that size.
static unsafe double Resized(Window window, string jobList, string layers, int width, int height)
{
    var jobs = File.ReadLines(jobList).Where(l => l.Length > 0).Select(l => l.Split('\t')).Select(p => (File: p[0], W: int.Parse(p[1], CultureInfo.InvariantCulture), H: int.Parse(p[2], CultureInfo.InvariantCulture))).ToList();
    var read = jobs.Select(j => j.File).Distinct().ToDictionary(f => f, Pictures.Read);

    // The driver builds its drawing code on the first draws, for each kind of texture (each side a
    // power of two or not), and again after a few: done before, as the game has done it long before it
    // is resized.
    WarmUp(window);

    SDL_SetWindowSize(window.Handle, width, height);
    SDL_Event e;
    while (window.PixelSize != (width, height) && SDL_WaitEvent(&e))
    {
    }

    using var self = System.Diagnostics.Process.GetCurrentProcess();
    var before = self.TotalProcessorTime;
    var screen = new Screen(window);
    foreach (var (file, w, h) in jobs)
    {
        screen.Make(file, read[file], w, h);
    }

    screen.Load(Layer.Read(layers));
    window.Present(screen.Draw);
    self.Refresh();
    return (self.TotalProcessorTime - before).TotalMilliseconds;
}

static unsafe void WarmUp(Window window)
{
    var textures = new List<nint>();
    foreach (var (w, h) in new[] { (64, 64), (64, 67), (65, 64), (65, 67) })
    {
        var pixels = new uint[w * h];
        Array.Fill(pixels, 0x80808080u);
        SDL_Texture* texture;
        fixed (uint* p = pixels)
        {
            texture = Screen.Texture(window.Renderer, w, h, (nint)p, w * 4);
        }

        SDL_SetTextureColorModFloat(texture, 0.5f, 0.7f, 0.9f);
        SDL_SetTextureAlphaModFloat(texture, 0.8f);
        textures.Add((nint)texture);
    }

    for (var frame = 0; frame < 3; frame++)
    {
        window.Present(() =>
        {
            var i = 0;
            foreach (var texture in textures)
            {
                foreach (var scale in (ReadOnlySpan<float>)[1f, 2.5f, 0.6f])
                {
                    var box = new SDL_FRect { x = i * 7, y = i * 5, w = 65 * scale, h = 67 * scale };
                    SDL_RenderTextureRotated(window.Renderer, (SDL_Texture*)texture, null, &box, 0, null, i % 2 == 0 ? SDL_FlipMode.SDL_FLIP_NONE : SDL_FlipMode.SDL_FLIP_HORIZONTAL);
                    i++;
                }
            }
        });
    }

    foreach (var texture in textures)
    {
        SDL_DestroyTexture((SDL_Texture*)texture);
    }
}
