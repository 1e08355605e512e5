using Raylib_cs;

namespace KilnEngine.Desktop;

/// <summary>The system clipboard, through the window; before the window is open, a plain string.</summary>
public sealed class WindowClipboard : IClipboard
{
    private string _beforeWindow = "";

    public string Text
    {
        get => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() ?? "" : _beforeWindow;
        set
        {
            if (Raylib.IsWindowReady()) { Raylib.SetClipboardText(value ?? ""); }
            else { _beforeWindow = value ?? ""; }
        }
    }
}
