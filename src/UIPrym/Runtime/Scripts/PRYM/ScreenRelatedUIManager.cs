using KilnEngine;

namespace UIPrym;

/// <summary>
/// Watches the screen each frame and tells every registered <see cref="ScreenRelatedUI"/> when the safe area or the
/// screen size changed. The safe area comes from the platform, or from the device table of the safe-area settings.
/// </summary>
public class ScreenRelatedUIManager : SingletonComponent<ScreenRelatedUIManager>
{
#pragma warning disable IDE1006 // the names the package's settings and tools use
    private static SafeAreaAdapterSettings? m_settings;
    private static string deviceModel = "";
    private static bool s_settingsUnreadable;

    private readonly HashSet<ScreenRelatedUI> screenRelatedUIs = [];
    private Rect curSafeArea;
    private int curScreenWidth;
    private int curScreenHeight;
#pragma warning restore IDE1006

    /// <summary>The per-device settings, loaded from the built-in resource on first use (tried again while missing).</summary>
    public static SafeAreaAdapterSettings? Setting
    {
        get => m_settings ??= LoadSettings();
        set => m_settings = value;
    }

    /// <summary>The registered components, for inspection.</summary>
    public IReadOnlyCollection<ScreenRelatedUI> Registered => screenRelatedUIs;

    public override void Init()
    {
        deviceModel = Device.model;
        curSafeArea = GetSafeArea();
        curScreenWidth = Screen.width;
        curScreenHeight = Screen.height;
    }

    public void Register(ScreenRelatedUI ui)
    {
        if (!screenRelatedUIs.Add(ui)) return;
        ui.OnScreenChange(curSafeArea, curScreenWidth, curScreenHeight);
    }

    public void Unregister(ScreenRelatedUI ui) => screenRelatedUIs.Remove(ui);

    /// <summary>
    /// The safe area: the platform's, or for a device in the settings' table the whole screen with the edge at the
    /// device's top moved by <c>maxLimit</c> and the opposite edge by <c>minLimit</c> (fractions of half the screen).
    /// </summary>
    public static Rect GetSafeArea()
    {
        var r = Screen.safeArea;
        float scaleX = 1, scaleY = 1;
        if (Setting is { } settings && deviceModel.Length > 0 && settings.rectMap.TryGetValue(deviceModel, out var offset))
        {
            r = new Rect(0, 0, Screen.width, Screen.height);
            scaleX = 1 + offset.maxLimit;
            scaleY = 1 + offset.minLimit;
        }
        var c = r.center;
        float h = r.height / 2, w = r.width / 2;
        switch (Screen.orientation)
        {
            case ScreenOrientation.Portrait:
                return Rect.MinMaxRect(r.xMin, c.y - h * scaleY, r.xMax, c.y + h * scaleX);
            case ScreenOrientation.PortraitUpsideDown:
                return Rect.MinMaxRect(r.xMin, c.y - h * scaleX, r.xMax, c.y + h * scaleY);
            case ScreenOrientation.LandscapeLeft:
                return Rect.MinMaxRect(c.x - w * scaleX, r.yMin, c.x + w * scaleY, r.yMax);
            case ScreenOrientation.LandscapeRight:
                return Rect.MinMaxRect(c.x - w * scaleY, r.yMin, c.x + w * scaleX, r.yMax);
            default:
                return r;
        }
    }

    private void OnUpdate()
    {
        var area = GetSafeArea();
        if (area.x == curSafeArea.x && area.y == curSafeArea.y && area.width == curSafeArea.width && area.height == curSafeArea.height
            && Screen.width == curScreenWidth && Screen.height == curScreenHeight)
        {
            return;
        }
        curSafeArea = area;
        curScreenWidth = Screen.width;
        curScreenHeight = Screen.height;
        foreach (var ui in screenRelatedUIs.ToArray()) ui.OnScreenChange(curSafeArea, curScreenWidth, curScreenHeight);
    }

    /// <summary>The built-in table; none without a packed folder, and none (reported once) when the file is not a table.</summary>
    private static SafeAreaAdapterSettings? LoadSettings()
    {
        if (Engine.Options.PackedPath is null || s_settingsUnreadable) return null;
        try
        {
            return BuiltinResources.Load<SafeAreaAdapterSettings>(SafeAreaAdapterSettings.SETTING_PATH);
        }
        catch (InvalidDataException error)
        {
            s_settingsUnreadable = true;
            Log.Error($"The safe-area table is left out: {error.Message}");
            return null;
        }
    }

    internal static void ResetShared()
    {
        m_settings = null;
        deviceModel = "";
        s_settingsUnreadable = false;
    }
}
