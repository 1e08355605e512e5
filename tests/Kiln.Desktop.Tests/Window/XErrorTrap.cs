using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// Keeps the X errors of the connections the tests open themselves. Xlib's default handler answers any error by
/// ending the whole process, test host included, and a window that closes while it is being read is enough to raise
/// one. The handler is one for the process: errors of connections it does not watch (the window layer's own) go on
/// to whatever handler was there before, as they did without it.
/// </summary>
internal static unsafe partial class XErrorTrap
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<nint, List<string>> Watched = [];
    private static nint s_previous;
    private static bool s_installed;

    /// <summary>From now on the errors of <paramref name="display"/> are kept for <see cref="Take"/>.</summary>
    public static void Watch(nint display)
    {
        lock (Gate)
        {
            if (!s_installed)
            {
                s_previous = XSetErrorHandler(&OnError);
                s_installed = true;
            }
            Watched[display] = [];
        }
    }

    /// <summary>Stops keeping the errors of a connection about to close.</summary>
    public static void Forget(nint display)
    {
        lock (Gate)
        {
            Watched.Remove(display);
        }
    }

    /// <summary>The errors of <paramref name="display"/> since the last call, described.</summary>
    public static List<string> Take(nint display)
    {
        lock (Gate)
        {
            if (!Watched.TryGetValue(display, out var errors) || errors.Count == 0)
            {
                return [];
            }
            List<string> taken = [.. errors];
            errors.Clear();
            return taken;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* error)
    {
        lock (Gate)
        {
            if (Watched.TryGetValue(display, out var errors))
            {
                errors.Add(Describe(display, error));
                return 0;
            }
        }
        return s_previous != 0 ? ((delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>)s_previous)(display, error) : 0;
    }

    private static string Describe(nint display, XErrorEvent* error)
    {
        byte* text = stackalloc byte[128];
        XGetErrorText(display, error->ErrorCode, text, 128);
        string name = Marshal.PtrToStringUTF8((nint)text) ?? "";
        return $"X error {error->ErrorCode} ({name}) of request {error->RequestCode}.{error->MinorCode} on resource 0x{error->ResourceId:x}";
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

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)] private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> handler);
    [LibraryImport(X11)] private static partial int XGetErrorText(nint display, int code, byte* buffer, int length);
}
