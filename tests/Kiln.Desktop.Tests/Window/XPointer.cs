using System.Runtime.InteropServices;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// Moves and presses the X server's real pointer (through the test extension of the server), so a player window
/// gets its mouse input the way it gets it from a person.
/// </summary>
internal sealed partial class XPointer : IDisposable
{
    private readonly nint _display;
    private readonly nint _root;

    public XPointer()
    {
        _display = XOpenDisplay(0);
        Assert.True(_display != 0, "The X display could not be opened.");
        _root = XDefaultRootWindow(_display);
        // The player's window may go between finding it and reading it (the player ends): the request then fails,
        // and the library's own handler would end the whole test process rather than this test.
        unsafe
        {
            XSetErrorHandler(&IgnoreError);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    /// <summary>
    /// The top-left corner, in screen pixels, of the process's top-level window, waiting for it to appear and to
    /// settle (a new window is made at the corner and then centred).
    /// </summary>
    public (int X, int Y) WaitForWindow(int processId, TimeSpan timeout, Func<bool> stillRunning)
    {
        var deadline = DateTime.UtcNow + timeout;
        (int X, int Y)? last = null;
        while (DateTime.UtcNow < deadline && stillRunning())
        {
            Thread.Sleep(100);
            if (FindWindow(processId) is not { } window || XTranslateCoordinates(_display, window, _root, 0, 0, out int x, out int y, out _) == 0)
            {
                continue;
            }
            if (last == (x, y))
            {
                return (x, y);
            }
            last = (x, y);
        }
        Assert.Fail($"No window of process {processId} appeared.");
        return default;
    }

    /// <summary>Waits until the window shows the colour at (x, y) of its own area, so it is drawing its frames.</summary>
    public void WaitForColor(int processId, int x, int y, (byte R, byte G, byte B) color, TimeSpan timeout, Func<bool> stillRunning)
    {
        var deadline = DateTime.UtcNow + timeout;
        (byte, byte, byte) seen = default;
        while (DateTime.UtcNow < deadline && stillRunning())
        {
            if (FindWindow(processId) is { } window && XGetImage(_display, window, x, y, 1, 1, ulong.MaxValue, ZPixmap) is var image && image != 0)
            {
                ulong pixel = XGetPixel(image, 0, 0);
                XDestroyImage(image);
                seen = ((byte)(pixel >> 16), (byte)(pixel >> 8), (byte)pixel);
                if (SceneShot.IsNear(seen, color))
                {
                    return;
                }
            }
            Thread.Sleep(50);
        }
        Assert.Fail($"The window never showed {color} at ({x}, {y}); last seen {seen}.");
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>Turns the wheel by whole notches, towards the user (scrolling a list down) for positive counts.</summary>
    public void Wheel(int notches, int pauseMilliseconds)
    {
        uint button = notches > 0 ? 5u : 4u;
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            XTestFakeButtonEvent(_display, button, 1, 0);
            XTestFakeButtonEvent(_display, button, 0, 0);
            XFlush(_display);
            Thread.Sleep(pauseMilliseconds);
        }
    }

    public void Press() => Button(true);

    public void Release() => Button(false);

    public void Dispose() => XCloseDisplay(_display);

    private void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XFlush(_display);
    }

    private nint? FindWindow(int processId)
    {
        nint pidAtom = XInternAtom(_display, "_NET_WM_PID", 0);
        if (XQueryTree(_display, _root, out _, out _, out nint children, out uint count) == 0)
        {
            return null;
        }
        try
        {
            for (int i = 0; i < count; i++)
            {
                nint window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, XaCardinal, out _, out int format, out nuint items, out _, out nint value) == 0
                    && value != 0)
                {
                    long pid = format == 32 && items == 1 ? Marshal.ReadInt64(value) : -1;
                    XFree(value);
                    if (pid == processId)
                    {
                        return window;
                    }
                }
            }
            return null;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;
    private const nint XaCardinal = 6;
    private const string XTest = "libXtst.so.6";

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static unsafe partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XFree(nint data);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint requestedType,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint value);
    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(nint display, nint source, nint destination, int x, int y, out int destX, out int destY, out nint child);
    [LibraryImport(X11)]
    private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [LibraryImport(X11)] private static partial ulong XGetPixel(nint image, int x, int y);
    [LibraryImport(X11)] private static partial int XDestroyImage(nint image);
    [LibraryImport(XTest)] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport(XTest)] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
