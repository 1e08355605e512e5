namespace KilnEngine;

/// <summary>Whether a loaded asset object serves a requested type, directly or through what it carries.</summary>
internal static class AssetMatch
{
    public static object? As(object? asset, Type type)
    {
        if (asset is null) return null;
        if (type.IsInstanceOfType(asset)) return asset;
        return asset is IAssetContent { Content: var content } && type.IsInstanceOfType(content) ? content : null;
    }
}
