using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>
/// Keeps every key release the X server reports. SDL takes a release followed within 2 ms by a press
/// of the same key for the key's own repeat, drops the release and marks the press a repeat: so a key
/// pressed twice in a quick chain (a macro, a test's input) counts
/// once, and how often depends on how the events happened to arrive. SDL also asks the server to report a
/// held key's repeats as presses alone (detectable autorepeat); where it granted that, a release is always
/// a real one, and its time is moved back out of that window before SDL looks at it.
/// </summary>
internal static unsafe partial class X11KeyReleases
{
    private const string Xlib = "libX11.so.6";
    private const int KeyRelease = 3;

    // SDL takes a release as part of a repeat when the next press comes less than this many
    // milliseconds after it.
    private const nuint RepeatWindow = 2;

    /// <summary>Installs the hook when the server reports held keys without releases for SDL's connection.</summary>
    public static void Install(SDL_Window* window)
    {
        var display = SDL_GetPointerProperty(SDL_GetWindowProperties(window), SDL_PROP_WINDOW_X11_DISPLAY_POINTER, IntPtr.Zero);
        int supported;
        if (display != IntPtr.Zero && XkbGetDetectableAutoRepeat(display, &supported) != 0 && supported != 0)
        {
            SDL_SetX11EventHook(&OnEvent, IntPtr.Zero);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool OnEvent(nint userdata, nint xevent)
    {
        var key = (XKeyEvent*)xevent;
        if (key->Type == KeyRelease && key->Time >= RepeatWindow)
        {
            key->Time -= RepeatWindow;
        }

        return true;
    }

    // Xlib's XKeyEvent, as far as its time.
    [StructLayout(LayoutKind.Sequential)]
    private struct XKeyEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint Root;
        public nuint Subwindow;
        public nuint Time;
    }

    [LibraryImport(Xlib)]
    private static partial int XkbGetDetectableAutoRepeat(nint display, int* supported);
}
