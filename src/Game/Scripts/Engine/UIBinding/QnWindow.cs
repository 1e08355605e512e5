#pragma warning disable IDE1006 // the settings keep the names the window templates use
/// <summary>The control table of a window that the tools generate script code for, with the window's own settings.</summary>
public class QnWindow : UIChildrenDict
{
    public string? windowName;
    public bool isControl;
    public bool genBindingCode;
    public string? controlName;
}
#pragma warning restore IDE1006
