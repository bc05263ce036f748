using SDL;
using static SDL.SDL3;

// Opens a window as the game does (same flags, same size, same renderer), presents one cleared frame
// and quits: the least any program built this way can do to show a first frame.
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
    SDL_RenderPresent(renderer);
    SDL_DestroyRenderer(renderer);
    SDL_DestroyWindow(window);
    SDL_Quit();
    return 0;
}
