using System.Runtime.InteropServices;

namespace KilnEngine.Desktop;

/// <summary>
/// Checks that the X display can be reached before raylib tries: raylib's window set-up does not
/// survive a display that fails to open (the process crashes), so the failure is caught here.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>Null when the display opens, else why it does not.</summary>
    public static string? ProblemOpening(string display)
    {
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0)
            {
                return $"the X display '{display}' cannot be opened (no X server there, or no permission)";
            }
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return $"{Library} is not installed, so no X display can be opened";
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);
}
