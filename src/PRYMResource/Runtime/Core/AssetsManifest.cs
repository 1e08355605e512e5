namespace PRYMResource.Runtime;

/// <summary>
/// assets_manifest.json: every asset path with the index of its bundle, and the bundle records, whose
/// position in <see cref="Bundles"/> is their index.
/// </summary>
public class AssetsManifest
{
    public Dictionary<string, int> Assets;
    public BundleInfo[] Bundles;

    public AssetsManifest()
        : this(new Dictionary<string, int>(StringComparer.Ordinal), [])
    {
    }

    public AssetsManifest(Dictionary<string, int> assets, BundleInfo[] bundles)
    {
        Assets = assets;
        Bundles = bundles;
    }
}
