using System.Runtime.InteropServices;

namespace Lumo.Platform.Sdl;

/// <summary>
/// Xlib's own answers to a window that another program destroyed or to a display that went away print a
/// report and end the process on the spot, before the game can save. These handlers turn an error into a
/// quit in order, and a lost display into a last save before Xlib ends the process.
/// </summary>
internal static unsafe partial class X11Errors
{
    private const string Xlib = "libX11.so.6";

    private static string? failure;
    private static Action? displayLost;

    /// <summary>The first error the window system reported, or null.</summary>
    public static string? Failure => failure;

    /// <summary>Installs the handlers; <paramref name="onDisplayLost"/> runs once if the display goes away.</summary>
    public static void Install(Action onDisplayLost)
    {
        failure = null;
        displayLost = onDisplayLost;
        XSetErrorHandler(&OnError);
        XSetIOErrorHandler(&OnDisplayLost);
    }

    /// <summary>Leaves the handlers in place (Xlib may still call them) but with nothing to report to.</summary>
    public static void Forget()
    {
        displayLost = null;
        failure = null;
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, XErrorEvent* e)
    {
        // Later errors mostly follow from the first (a destroyed window fails every call on it).
        // Nothing may escape into native code.
        try
        {
            if (failure is null)
            {
                var text = stackalloc byte[256];
                _ = XGetErrorText(display, e->ErrorCode, text, 256);
                var description = Marshal.PtrToStringUTF8((nint)text);
                failure = string.IsNullOrEmpty(description) ? $"X error {e->ErrorCode}" : description;
            }
        }
        catch (Exception)
        {
            failure ??= "X error";
        }

        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnDisplayLost(nint display)
    {
        // Xlib ends the process when this returns; nothing may escape into native code before that.
        try
        {
            Interlocked.Exchange(ref displayLost, null)?.Invoke();
        }
        catch (Exception)
        {
        }

        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [LibraryImport(Xlib)]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, XErrorEvent*, int> handler);

    [LibraryImport(Xlib)]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);

    [LibraryImport(Xlib)]
    private static partial int XGetErrorText(nint display, int code, byte* buffer, int length);
}
