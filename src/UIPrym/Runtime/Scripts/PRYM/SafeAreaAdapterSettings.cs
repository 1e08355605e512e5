using KilnEngine;

namespace UIPrym;

/// <summary>The device table that overrides the platform's safe area per device model.</summary>
public class SafeAreaAdapterSettings : SettingsAsset
{
#pragma warning disable IDE1006, CA1707 // the names the package's settings and tools use
    public const string SETTING_PATH = "uiprym/SafeArea/SafeAreaAdapterSettings";
    public const string CREATE_SETTING_PATH = "Assets/Resources/uiprym/SafeArea/SafeAreaAdapterSettings.asset";
    public const string SETTING_TEMPLATE_PATH = "uiprym/SafeArea/SafeAreaAdapterSettingsTemplate";

    public List<DeviceToRect> deviceToRectList = [];

    private Dictionary<string, SafeAreaOffset>? m_rectMap;

    /// <summary>Model name to offsets, built on first use from the labelled rows; a model listed twice keeps its first row.</summary>
    public Dictionary<string, SafeAreaOffset> rectMap
    {
        get
        {
            if (m_rectMap is not null) return m_rectMap;
            var map = new Dictionary<string, SafeAreaOffset>(StringComparer.Ordinal);
            foreach (var row in deviceToRectList ?? [])
            {
                if (row is null || string.IsNullOrEmpty(row.device)) continue;
                foreach (var model in row.deviceModel ?? [])
                    if (model is not null) map.TryAdd(model, row.rect ?? new SafeAreaOffset());
            }
            return m_rectMap = map;
        }
    }
#pragma warning restore IDE1006, CA1707

    /// <summary>Drops the map so that the next use builds it again from the rows.</summary>
    public void RefreshSetting() => m_rectMap = null;
}
