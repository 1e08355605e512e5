using System.Runtime.InteropServices;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// Moves and presses the X server's real pointer (through the test extension of the server), so a player window
/// gets its mouse input the way it gets it from a person. An X error of its reads (the window closing or not yet
/// shown while it is looked for or read) only means "not yet" to the wait that made it; an error of the pointer's
/// own moves fails the test.
/// </summary>
internal sealed partial class XPointer : IDisposable
{
    private readonly nint _display;
    private readonly nint _root;

    public XPointer()
    {
        _display = XOpenDisplay(0);
        Assert.True(_display != 0, "The X display could not be opened.");
        XErrorTrap.Watch(_display);
        _root = XDefaultRootWindow(_display);
    }

    /// <summary>
    /// The top-left corner, in screen pixels, of the process's top-level window, once the window shows the colour at
    /// (x, y) of its own area. A new window is made at the screen's corner and only then centred, and how long it
    /// stays at the corner depends on how busy the machine is; it is centred before it draws its first frame, so
    /// where it is once it shows what it draws is where it stays.
    /// </summary>
    public (int X, int Y) WaitForWindow(int processId, int x, int y, (byte R, byte G, byte B) color, TimeSpan timeout, Func<bool> stillRunning)
    {
        WaitForColor(processId, x, y, color, timeout, stillRunning);
        return PlaceOf(processId, timeout, stillRunning);
    }

    /// <summary>The top-left corner, in screen pixels, of the process's top-level window, once it has one.</summary>
    public (int X, int Y) PlaceOf(int processId, TimeSpan timeout, Func<bool> stillRunning)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline && stillRunning())
        {
            int left = 0, top = 0;
            bool placed = FindWindow(processId) is { } window && XTranslateCoordinates(_display, window, _root, 0, 0, out left, out top, out _) != 0;
            XErrorTrap.Take(_display);
            if (placed)
            {
                return (left, top);
            }
            Thread.Sleep(50);
        }
        Assert.Fail($"The window of process {processId} could not be placed on the screen.");
        return default;
    }

    /// <summary>Waits until the window shows the colour at (x, y) of its own area, so it is drawing its frames.</summary>
    public void WaitForColor(int processId, int x, int y, (byte R, byte G, byte B) color, TimeSpan timeout, Func<bool> stillRunning) =>
        Until(processId, x, y, color, timeout, stillRunning, () => Thread.Sleep(50));

    /// <summary>
    /// Turns the wheel a notch at a time, towards the user for a positive direction, until the window shows the colour
    /// at (x, y). However many notches a frame of the window gets, it may count them as one, so no count of notches
    /// is sure to be enough on a busy machine; what the window shows is.
    /// </summary>
    public void WheelUntilColor(int processId, int direction, int x, int y, (byte R, byte G, byte B) color, TimeSpan timeout, Func<bool> stillRunning)
    {
        uint button = direction > 0 ? 5u : 4u;
        Until(processId, x, y, color, timeout, stillRunning, () =>
        {
            XTestFakeButtonEvent(_display, button, 1, 0);
            XTestFakeButtonEvent(_display, button, 0, 0);
            Sent("a wheel notch");
            Thread.Sleep(12);
        });
    }

    /// <summary>
    /// What the window shows now (the last frame its process put on the screen), as a screenshot of its top-left
    /// <paramref name="width"/> by <paramref name="height"/> pixels.
    /// </summary>
    public Screenshot Capture(int processId, int width, int height, TimeSpan timeout, Func<bool> stillRunning)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline && stillRunning())
        {
            nint image = FindWindow(processId) is { } window ? XGetImage(_display, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap) : 0;
            XErrorTrap.Take(_display);
            if (image != 0)
            {
                var rgba = new byte[width * height * 4];
                for (int y = 0; y < height; y++)
                {
                    for (int x = 0; x < width; x++)
                    {
                        ulong pixel = XGetPixel(image, x, y);
                        int offset = (y * width + x) * 4;
                        (rgba[offset], rgba[offset + 1], rgba[offset + 2], rgba[offset + 3]) = ((byte)(pixel >> 16), (byte)(pixel >> 8), (byte)pixel, 255);
                    }
                }
                XDestroyImage(image);
                return Screenshot.FromRgba(width, height, rgba);
            }
            Thread.Sleep(50);
        }
        Assert.Fail($"The window of process {processId} could not be read.");
        return null!;
    }

    /// <summary>Asks the process's window to close, as its close button does; a window already gone is no error.</summary>
    public void Close(int processId)
    {
        if (FindWindow(processId) is { } window)
        {
            // A client message of the window manager's protocol: type, serial, sent, display, window, message type,
            // format, then the data (the protocol's atom and a time).
            long[] message = new long[24];
            message[0] = ClientMessage;
            message[4] = window;
            message[5] = XInternAtom(_display, "WM_PROTOCOLS", 0);
            message[6] = 32;
            message[7] = XInternAtom(_display, "WM_DELETE_WINDOW", 0);
            XSendEvent(_display, window, 0, 0, message);
            XSync(_display, 0);
        }
        XErrorTrap.Take(_display);
    }

    private void Until(int processId, int x, int y, (byte R, byte G, byte B) color, TimeSpan timeout, Func<bool> stillRunning, Action meanwhile)
    {
        var deadline = DateTime.UtcNow + timeout;
        (byte, byte, byte) seen = default;
        while (DateTime.UtcNow < deadline && stillRunning())
        {
            nint image = FindWindow(processId) is { } window ? XGetImage(_display, window, x, y, 1, 1, ulong.MaxValue, ZPixmap) : 0;
            XErrorTrap.Take(_display);
            if (image != 0)
            {
                ulong pixel = XGetPixel(image, 0, 0);
                XDestroyImage(image);
                seen = ((byte)(pixel >> 16), (byte)(pixel >> 8), (byte)pixel);
                if (SceneShot.IsNear(seen, color))
                {
                    return;
                }
            }
            meanwhile();
        }
        Assert.Fail($"The window never showed {color} at ({x}, {y}); last seen {seen}.");
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        Sent("a move");
    }

    public void Press() => Button(true);

    /// <summary>Presses and releases the button in one batch: a click of no length, as a touchpad's tap sends it.</summary>
    public void Click()
    {
        XTestFakeButtonEvent(_display, 1, 1, 0);
        XTestFakeButtonEvent(_display, 1, 0, 0);
        Sent("a click");
    }

    /// <summary>
    /// Presses the key of an X key symbol (0xff0d Return) and lets it go after <paramref name="held"/>; with no time
    /// held both reach the server in one batch, as a quick tap or an automation tool sends them.
    /// </summary>
    public void TapKey(uint keysym, TimeSpan held)
    {
        uint code = XKeysymToKeycode(_display, keysym);
        Assert.True(code != 0, $"no key of the X server makes the key symbol {keysym:x}");
        XTestFakeKeyEvent(_display, code, 1, 0);
        if (held > TimeSpan.Zero)
        {
            Sent("a key press");
            Thread.Sleep(held);
        }
        XTestFakeKeyEvent(_display, code, 0, 0);
        Sent("a key tap");
    }

    public void Release() => Button(false);

    /// <summary>
    /// Lets go of the button and parks the pointer in the screen's far corner, outside wherever a window opens, so
    /// no later window test finds it hovering over its window.
    /// </summary>
    public void Dispose()
    {
        XTestFakeButtonEvent(_display, 1, 0, 0);
        int screen = XDefaultScreen(_display);
        XTestFakeMotionEvent(_display, screen, XDisplayWidth(_display, screen) - 1, XDisplayHeight(_display, screen) - 1, 0);
        XSync(_display, 0);
        XErrorTrap.Forget(_display);
        XCloseDisplay(_display);
    }

    private void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        Sent(down ? "a press" : "a release");
    }

    /// <summary>Waits until the server has handled what was sent; fails the test when it refused any of it.</summary>
    private void Sent(string what)
    {
        XSync(_display, 0);
        var errors = XErrorTrap.Take(_display);
        Assert.True(errors.Count == 0, $"The X server refused {what} of the pointer: {string.Join("; ", errors)}");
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
    private const long ClientMessage = 33;
    private const nint XaCardinal = 6;
    private const string XTest = "libXtst.so.6";

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial int XDefaultScreen(nint display);
    [LibraryImport(X11)] private static partial int XDisplayWidth(nint display, int screen);
    [LibraryImport(X11)] private static partial int XDisplayHeight(nint display, int screen);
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
    [LibraryImport(X11)] private static partial int XSendEvent(nint display, nint window, int propagate, nint eventMask, long[] xEvent);
    [LibraryImport(XTest)] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport(XTest)] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [LibraryImport(XTest)] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
    [LibraryImport(X11)] private static partial byte XKeysymToKeycode(nint display, nuint keysym);
}
