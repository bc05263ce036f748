using System.Runtime.InteropServices;

namespace Lumo.Window.Tests.Support;

/// <summary>
/// The part of a window manager that carries out a window's fullscreen requests (the _NET_WM_STATE
/// messages sent to the root window): Xvfb has none. Added, the window covers the screen and is marked
/// fullscreen; removed, the mark goes and the window keeps what its program then asks for. A window may
/// be gone by the time its request is carried out: Xlib's errors are ignored while the keeper runs (its
/// handler is the whole process's, so tests that use one run in the in-process collection).
/// </summary>
public sealed unsafe partial class FullscreenKeeper : IDisposable
{
    private const int ClientMessage = 33;
    private const long SubstructureNotifyMask = 1L << 19;
    private const int PropModeReplace = 0;
    private const nuint XaAtom = 4;

    private readonly nint connection;
    private readonly nint previousHandler;
    private readonly Thread thread;
    private volatile bool stop;

    public FullscreenKeeper(string display)
    {
        connection = XOpenDisplay(display);
        Assert.True(connection != 0, $"cannot connect to the X display {display}");
        previousHandler = XSetErrorHandler(&Ignore);
        XSelectInput(connection, XDefaultRootWindow(connection), (nint)SubstructureNotifyMask);
        XFlush(connection);
        thread = new Thread(Serve) { IsBackground = true };
        thread.Start();
    }

    private void Serve()
    {
        var state = XInternAtom(connection, "_NET_WM_STATE", false);
        var full = XInternAtom(connection, "_NET_WM_STATE_FULLSCREEN", false);
        var screen = XDefaultScreen(connection);
        var (width, height) = (XDisplayWidth(connection, screen), XDisplayHeight(connection, screen));
        while (!stop)
        {
            if (XPending(connection) == 0)
            {
                Thread.Sleep(5);
                continue;
            }

            XNextEvent(connection, out var e);
            if (e.Type != ClientMessage || e.MessageType != state || (e.Data1 != full && e.Data2 != full))
            {
                continue;
            }

            // 0 removes the state, 1 adds it, 2 toggles it (taken as adding: the game never toggles).
            if (e.Data0 == 0)
            {
                XDeleteProperty(connection, e.Window, state);
            }
            else
            {
                var atoms = new[] { full };
                XChangeProperty(connection, e.Window, state, XaAtom, 32, PropModeReplace, atoms, 1);
                XMoveResizeWindow(connection, e.Window, 0, 0, (uint)width, (uint)height);
            }

            XFlush(connection);
        }
    }

    public void Dispose()
    {
        stop = true;
        thread.Join();
        XCloseDisplay(connection);
        XSetErrorHandler((delegate* unmanaged<nint, nint, int>)previousHandler);
    }

    [UnmanagedCallersOnly]
    private static int Ignore(nint display, nint error) => 0;

    // XClientMessageEvent inside the 192 bytes of an XEvent, as laid out on a 64-bit system.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct Event
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(32)]
        public nuint Window;

        [FieldOffset(40)]
        public nuint MessageType;

        [FieldOffset(56)]
        public nuint Data0;

        [FieldOffset(64)]
        public nuint Data1;

        [FieldOffset(72)]
        public nuint Data2;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(nint display, nuint window, nint mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, out Event e);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, nuint[] data, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XDeleteProperty(nint display, nuint window, nuint property);

    [LibraryImport("libX11.so.6")]
    private static partial int XMoveResizeWindow(nint display, nuint window, int x, int y, uint width, uint height);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
