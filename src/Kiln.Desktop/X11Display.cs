using System.Runtime.InteropServices;

namespace KilnEngine.Desktop;

/// <summary>
/// Checks that the X display can be reached before raylib tries: raylib's window set-up does not
/// survive a display that fails to open (the process crashes), so the failure is caught here.
/// The checking connection stays open until the window is up: an X server resets when its last
/// client leaves, and a window opened during that reset fails just as a missing display does.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    private const string Library = "libX11.so.6";

    private nint _connection;

    private X11Display(nint connection)
    {
        _connection = connection;
    }

    /// <summary>A connection to the display, or why there is none.</summary>
    public static (X11Display? Display, string? Problem) Open(string display)
    {
        try
        {
            nint connection = XOpenDisplay(display);
            return connection == 0
                ? (null, $"the X display '{display}' cannot be opened (no X server there, or no permission)")
                : (new X11Display(connection), null);
        }
        catch (DllNotFoundException)
        {
            return (null, $"{Library} is not installed, so no X display can be opened");
        }
    }

    public void Dispose()
    {
        if (_connection != 0)
        {
            _ = XCloseDisplay(_connection);
            _connection = 0;
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);
}
