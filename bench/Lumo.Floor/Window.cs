using SDL;
using static SDL.SDL3;

namespace Lumo.Floor;

/// <summary>A window and renderer made as the game makes its own: same flags, first size (unless told another), renderer and vsync, shown after the renderer is made.</summary>
internal sealed unsafe class Window : IDisposable
{
    private readonly SDL_Window* window;

    private Window(SDL_Window* window, SDL_Renderer* renderer)
    {
        this.window = window;
        Renderer = renderer;
    }

    public SDL_Renderer* Renderer { get; }

    public SDL_Window* Handle => window;

    /// <summary>The window's size in pixels now.</summary>
    public (int W, int H) PixelSize
    {
        get
        {
            int w, h;
            SDL_GetWindowSizeInPixels(window, &w, &h);
            return (w, h);
        }
    }

    public static Window Open(int width = 720, int height = 1280)
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            throw new InvalidOperationException($"floor: {SDL_GetError()}");
        }

        var window = SDL_CreateWindow("Lumo Dress-Up", width, height, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        var renderer = SDL_CreateRenderer(window, SDL_GetCurrentVideoDriver() == "offscreen" ? "software" : null);
        SDL_ShowWindow(window);
        SDL_SetRenderVSync(renderer, 1);
        SDL_SetRenderDrawColor(renderer, 14, 10, 22, 255);
        return new Window(window, renderer);
    }

    /// <summary>Clears, draws what <paramref name="draw"/> draws, presents; returns the monotonic milliseconds just after the present.</summary>
    public double Present(Action? draw = null)
    {
        SDL_RenderClear(Renderer);
        draw?.Invoke();
        SDL_RenderPresent(Renderer);
        return Clock.Now;
    }

    public void Dispose()
    {
        SDL_DestroyRenderer(Renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
    }
}
