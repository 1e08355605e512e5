/*
 * Resolves an asset path to an object through two tables read from the manifest: path to bundle
 * index, and index to bundle name and dependency indexes. FindAsset fills the tables on its first
 * call, loads the listed dependencies, then the owning bundle, and asks that bundle for the asset.
 * Load reuses a bundle the engine already holds, so this class keeps no bundle references itself.
 * An unknown path or an unusable index gives null.
 */
using System.Text.Json;
using KilnEngine;

namespace Kiln.Player.Content;

/// <summary>
/// Finds the assets that packed scenes name by loading their bundles from the packed folder on first use:
/// the bundle that <c>assets_manifest.json</c> gives for the path, after every bundle it depends on. Stands in
/// for the resource manager until the boot loads bundles itself.
/// </summary>
internal sealed class PackedAssetSource : IAssetSource
{
    private const string ManifestName = "assets_manifest.json";
    private static ReadOnlySpan<byte> BundleMagic => "KILNBNDL"u8;
    private const int HeaderSize = 12;

    private readonly string _packed;
    /// <summary>
    /// Null until the first ReadManifest; both tables are set together, and the values here are
    /// positions in _bundles.
    /// </summary>
    private Dictionary<string, int>? _assets;
    private List<(string Name, int[] Deps)>? _bundles;

    public PackedAssetSource(string packedFolder) => _packed = packedFolder;

    public string Description => $"the bundles of {Path.Combine(_packed, ManifestName)}";

    public object? FindAsset(string path, Type type)
    {
        ReadManifest();
        if (!_assets!.TryGetValue(path, out var index) || index < 0 || index >= _bundles!.Count) return null;
        foreach (var dependency in _bundles[index].Deps)
        {
            // Indexes outside the list, including the -1 that ReadManifest stores for an
            // unreadable entry, are skipped.
            if (dependency >= 0 && dependency < _bundles.Count) Load(_bundles[dependency].Name);
        }
        return Load(_bundles[index].Name) is IAssetSource bundle ? bundle.FindAsset(path, type) : null;
    }

    private AssetBundle? Load(string name)
    {
        var loaded = AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.BundleName == name);
        if (loaded != null) return loaded;
        // The case-sensitive prefix picks the folder: "qn_a" becomes "Qn/qn_a", "ui" becomes
        // "Bundle/ui".
        var relative = (name.StartsWith("qn", StringComparison.Ordinal) ? "Qn/" : "Bundle/") + name;
        return PackedBundles.Load(relative, HasHeader(Path.Combine(_packed, relative)) ? HeaderSize : 0UL);
    }

    /// <summary>Bundles may carry a 12-byte header before their magic; the resource settings decide which do.</summary>
    private static bool HasHeader(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            Span<byte> start = stackalloc byte[8];
            // Any other first eight bytes count as a header, so loading starts at offset 12; a
            // file shorter than eight bytes counts as having none.
            return stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) == start.Length && !start.SequenceEqual(BundleMagic);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private void ReadManifest()
    {
        if (_assets != null) return;
        var file = Path.Combine(_packed, ManifestName);
        // Set before reading, so a missing or invalid manifest leaves empty tables and is not read
        // again on later calls.
        _assets = new Dictionary<string, int>(StringComparer.Ordinal);
        _bundles = [];
        if (!File.Exists(file)) return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            var top = document.RootElement;
            if (top.TryGetProperty("Assets", out var assets) && assets.ValueKind == JsonValueKind.Object)
            {
                foreach (var asset in assets.EnumerateObject())
                {
                    if (asset.Value.TryGetInt32(out var index)) _assets[asset.Name] = index;
                }
            }
            if (top.TryGetProperty("Bundles", out var bundles) && bundles.ValueKind == JsonValueKind.Array)
            {
                foreach (var bundle in bundles.EnumerateArray())
                {
                    var name = bundle.TryGetProperty("Name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                    var deps = bundle.TryGetProperty("Deps", out var d) && d.ValueKind == JsonValueKind.Array
                        ? d.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : -1).ToArray()
                        : [];
                    // Added even when the name is missing, since skipping an entry would shift the
                    // indexes that assets and dependencies use.
                    _bundles.Add((name, deps));
                }
            }
        }
        catch (JsonException e)
        {
            Log.Error($"{file} is not valid JSON: {e.Message}");
        }
    }
}
