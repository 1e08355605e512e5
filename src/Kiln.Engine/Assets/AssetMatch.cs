namespace KilnEngine;

/// <summary>Whether a loaded asset object serves a requested type.</summary>
internal static class AssetMatch
{
    public static object? As(object? asset, Type type) => asset is not null && type.IsInstanceOfType(asset) ? asset : null;
}
