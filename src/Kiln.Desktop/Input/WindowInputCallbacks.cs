using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace KilnEngine.Desktop.Input;

/// <summary>
/// Every mouse-button and key edge the window receives, recorded as it arrives. raylib keeps only each button's
/// and key's state at the end of its event poll (and a queue of key presses), so a press and a release within one
/// frame leave no trace in it. Its windowing library takes one callback per kind of event on each window and
/// returns the one it replaces: ours are set over raylib's own and call them first, so raylib's state is as it
/// was, then note the edge with the mouse position raylib has at that moment. raylib's native library does not
/// export the windowing library's functions; they are found in its symbol table (<see cref="NativeSymbols"/>).
/// </summary>
internal static unsafe class WindowInputCallbacks
{
    private const int Release = 0;
    private const int Press = 1;

    // Functions of raylib's native library that it exports, to check its symbol table against.
    private static readonly string[] Anchors = ["InitWindow", "CloseWindow", "PollInputEvents", "GetWindowHandle"];

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_raylibKey;

    /// <summary>The edges received and not yet handed on; only the main thread (raylib's event poll) touches it.</summary>
    public static InputEdgeQueue Edges { get; } = new();

    /// <summary>True while the callbacks are set on the open window.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Sets the callbacks on raylib's window; false (and nothing changed) when the functions are not found.</summary>
    public static bool Install()
    {
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0 || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library))
        {
            return false;
        }
        if (NativeSymbols.Find(library, Anchors, "glfwSetMouseButtonCallback") is not { } setMouseButton
            || NativeSymbols.Find(library, Anchors, "glfwSetKeyCallback") is not { } setKey)
        {
            return false;
        }
        var setMouse = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setMouseButton;
        var setKeys = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setKey;
        nint raylibMouse = setMouse(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        nint raylibKey = setKeys(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        s_raylibMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)raylibMouse;
        s_raylibKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)raylibKey;
        Edges.Clear();
        Installed = true;
        return true;
    }

    /// <summary>Forgets the window (it is closing); its callbacks go with it.</summary>
    public static void Forget()
    {
        Installed = false;
        s_raylibMouseButton = null;
        s_raylibKey = null;
        Edges.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (s_raylibMouseButton != null)
        {
            s_raylibMouseButton(window, button, action, mods);
        }
        Note(true, button, action);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (s_raylibKey != null)
        {
            s_raylibKey(window, key, scancode, action, mods);
        }
        Note(false, key, action);
    }

    // Repeats of a held key are no edges.
    private static void Note(bool mouse, int code, int action)
    {
        if (action is Press or Release)
        {
            var position = Raylib.GetMousePosition();
            Edges.Add(new InputEdge(mouse, code, action == Press, position.X, position.Y));
        }
    }
}
