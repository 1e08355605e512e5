namespace KilnEngine;

/// <summary>Built-in resources already loaded in this world, and loaders added for other kinds.</summary>
internal sealed class ResourceCache
{
    public Dictionary<(string Path, Type Kind), object?> Loaded { get; } = [];

    public Dictionary<Type, Func<TextAsset, object>> Loaders { get; } = [];
}
