namespace KilnEngine;

/// <summary>Looks assets up in every loaded bundle, in load order: what scene files refer to.</summary>
public sealed class LoadedBundlesSource : IAssetSource
{
    public static readonly LoadedBundlesSource Instance = new();

    public string Description => "the loaded bundles";

    public object? FindAsset(string path, Type type)
    {
        foreach (var bundle in LoadedBundles.Current.ToArray())
        {
            if (bundle.Contains(path) && bundle.FindOwnAsset(path, type) is { } found) return found;
        }
        return null;
    }
}
