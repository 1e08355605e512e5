namespace KilnEngine;

/// <summary>
/// The immediate-mode GUI's helpers: the system clipboard, conversions between GUI points (origin top left, y down)
/// and screen points (origin bottom left, y up), and control ids handed out in order within a frame.
/// </summary>
public static class GUIUtility
{
    private static int s_lastFrame = -1;
    private static int s_nextId;

    internal static void Forget()
    {
        s_lastFrame = -1;
        s_nextId = 0;
        hotControl = 0;
        keyboardControl = 0;
    }

    /// <summary>The clipboard's text, through the window's clipboard.</summary>
    public static string systemCopyBuffer
    {
        get => Engine.Options.Clipboard.Text;
        set => Engine.Options.Clipboard.Text = value ?? string.Empty;
    }

    /// <summary>The control that holds the mouse; 0 for none.</summary>
    public static int hotControl { get; set; }

    /// <summary>The control that has keyboard focus; 0 for none.</summary>
    public static int keyboardControl { get; set; }

    public static Vector2 GUIToScreenPoint(Vector2 guiPoint) => new(guiPoint.x, Screen.height - guiPoint.y);

    public static Vector2 ScreenToGUIPoint(Vector2 screenPoint) => new(screenPoint.x, Screen.height - screenPoint.y);

    public static Rect GUIToScreenRect(Rect guiRect) => new(guiRect.x, Screen.height - guiRect.y - guiRect.height, guiRect.width, guiRect.height);

    public static Rect ScreenToGUIRect(Rect screenRect) => GUIToScreenRect(screenRect);

    /// <summary>The next control id of this frame: the same calls in the same order give the same ids each frame.</summary>
    public static int GetControlID(int hint = 0)
    {
        if (Time.frameCount != s_lastFrame)
        {
            s_lastFrame = Time.frameCount;
            s_nextId = 1;
        }
        return unchecked(s_nextId++ + hint * 31);
    }

    /// <summary>Ends the current GUI pass: the controls give up mouse and keyboard.</summary>
    public static void ExitGUI()
    {
        hotControl = 0;
        keyboardControl = 0;
    }
}
