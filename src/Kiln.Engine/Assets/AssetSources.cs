/*
 * Presents several asset sources as one: a lookup asks them in the given order and stops at the
 * first non-null result, so earlier sources hide later ones.
 */
namespace KilnEngine;

/// <summary>Several asset sources searched in order.</summary>
public sealed class AssetSources(params IAssetSource[] sources) : IAssetSource
{
    public string Description => string.Join(" or ", sources.Select(s => s.Description));

    public object? FindAsset(string path, Type type)
    {
        foreach (var source in sources)
        {
            if (source.FindAsset(path, type) is { } found) return found;
        }
        return null;
    }
}
