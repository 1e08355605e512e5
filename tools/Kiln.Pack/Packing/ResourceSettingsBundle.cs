using System.Text;
using System.Text.Json;
using Kiln.Pack.Content;
using KilnEngine;

namespace Kiln.Pack.Packing;

/// <summary>
/// The resource manager's own settings travel in a bundle of a fixed name, always without the header and
/// outside the manifest. Every pack has one: the content's, checked to hold only what the manager reads
/// (the type and the fields of its settings asset, each of its kind), or else one with the defaults.
/// Its <c>encryAssetBundle</c> says whether every other bundle carries the 12-byte header (true when absent).
/// </summary>
internal static class ResourceSettingsBundle
{
    public const string SettingsBundleName = "assets_media_basesetings_resourcemanagersettings.kiln3d";
    public const string SettingsAssetPath = "Assets/Media/BaseSettings/ResourceManagerSettings.asset";
    public const string SettingsType = "PRYMResource.Runtime.ResourceManagerSettings";

    /// <summary>The settings asset's fields and the JSON kinds they take.</summary>
    private static readonly Dictionary<string, string> Fields = new(StringComparer.Ordinal)
    {
        ["mediaPath"] = "string",
        ["encryAssetBundle"] = "boolean",
        ["checkPackOnEditor"] = "boolean",
        ["checkPathOnEditor"] = "boolean",
        ["checkPathInMedia"] = "boolean",
        ["mediaPaths"] = "array of strings",
    };

    /// <summary>The default settings: media path "Assets/", bundles behind the header.</summary>
    public static byte[] DefaultPayload => Encoding.UTF8.GetBytes(
        $$"""{ "type": "{{SettingsType}}", "fields": { "mediaPath": "Assets/", "encryAssetBundle": true } }""");

    /// <summary>Checks the content's settings bundle, or adds the default one when the content has none.</summary>
    public static PackedBundle Ensure(List<PackedBundle> bundles)
    {
        if (bundles.FirstOrDefault(b => b.Name == SettingsBundleName) is { } declared)
        {
            var asset = declared.Assets.FirstOrDefault(a => a.AssetPath == SettingsAssetPath && a.Kind == AssetKind.Settings)
                ?? throw new PackException($"bundle {SettingsBundleName}: it holds the resource settings, so it needs the settings asset '{SettingsAssetPath}' (a .asset file)");
            Check(asset);
            if (declared.Dependencies.Count > 0)
                throw new PackException($"bundle {SettingsBundleName}: the settings bundle is read on its own and cannot depend on {string.Join(", ", declared.Dependencies)}");
            return declared;
        }
        var created = new PackedBundle(SettingsBundleName, bundles.Count);
        created.Assets.Add(new ImportedAsset(SettingsAssetPath, AssetKind.Settings, DefaultPayload, [], "(default resource settings)"));
        bundles.Add(created);
        return created;
    }

    public static bool BundlesCarryHeader(PackedBundle settingsBundle)
    {
        var asset = settingsBundle.Assets.First(a => a.AssetPath == SettingsAssetPath && a.Kind == AssetKind.Settings);
        using var document = JsonDocument.Parse(asset.Payload);
        return !(document.RootElement.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object &&
            fields.TryGetProperty("encryAssetBundle", out var flag) && flag.ValueKind == JsonValueKind.False);
    }

    private static void Check(ImportedAsset asset)
    {
        using var document = JsonDocument.Parse(asset.Payload);
        var top = document.RootElement;
        if (top.GetProperty("type").GetString() != SettingsType)
            throw new PackException($"{asset.SourceFile}: $.type: the resource settings are a \"{SettingsType}\"");
        if (!top.TryGetProperty("fields", out var fields)) return;
        if (fields.ValueKind != JsonValueKind.Object) throw new PackException($"{asset.SourceFile}: $.fields: expected an object");
        foreach (var field in fields.EnumerateObject())
        {
            if (!Fields.TryGetValue(field.Name, out var kind))
                throw new PackException($"{asset.SourceFile}: $.fields.{field.Name}: unknown field (the resource settings have {string.Join(", ", Fields.Keys)})");
            var fits = kind switch
            {
                "string" => field.Value.ValueKind == JsonValueKind.String,
                "boolean" => field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False,
                _ => field.Value.ValueKind == JsonValueKind.Array && field.Value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String),
            };
            if (!fits) throw new PackException($"{asset.SourceFile}: $.fields.{field.Name}: expected a {kind}");
        }
    }
}
