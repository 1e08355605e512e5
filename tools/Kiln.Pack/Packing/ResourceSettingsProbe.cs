using System.Text.Json;
using Kiln.Pack.Content;
using KilnEngine;

namespace Kiln.Pack.Packing;

/// <summary>
/// The resource manager's own settings travel in a bundle of a fixed name, always without the header; its
/// <c>encryAssetBundle</c> field says whether every other bundle carries the 12-byte header (true when absent).
/// </summary>
internal static class ResourceSettingsProbe
{
    public const string SettingsBundleName = "assets_media_basesetings_resourcemanagersettings.kiln3d";
    public const string SettingsAssetPath = "Assets/Media/BaseSettings/ResourceManagerSettings.asset";

    public static bool BundlesCarryHeader(IEnumerable<PackedBundle> bundles)
    {
        var settingsBundle = bundles.FirstOrDefault(b => b.Name == SettingsBundleName);
        var asset = settingsBundle?.Assets.FirstOrDefault(a => a.AssetPath == SettingsAssetPath && a.Kind == AssetKind.Settings);
        if (asset is null) return true;
        using var document = JsonDocument.Parse(asset.Payload);
        if (document.RootElement.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object &&
            fields.TryGetProperty("encryAssetBundle", out var flag))
        {
            return flag.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new PackException($"{asset.SourceFile}: $.fields.encryAssetBundle: expected true or false"),
            };
        }
        return true;
    }
}
