namespace KilnEngine;

/// <summary>The window's size and density as last reported, and a test override of the safe area.</summary>
internal sealed class ScreenState(int width, int height, float dpi)
{
    public int Width = width;
    public int Height = height;
    public float Dpi = dpi;
    public Rect? SafeArea;
    public int SleepTimeout = KilnEngine.SleepTimeout.SystemSetting;
    public ScreenOrientation? Orientation;
    public int RefreshRate = 60;
}
