namespace KilnEngine;

/// <summary>Where the <c>{"asset": "..."}</c> values of templates, scenes and JSON assets are looked up.</summary>
public interface IAssetSource
{
    /// <summary>The asset at <paramref name="path"/> that can be stored as <paramref name="type"/>, or null.</summary>
    object? FindAsset(string path, Type type);

    /// <summary>Where the search went, for the message when nothing was found ("bundle x and its dependencies").</summary>
    string Description { get; }
}
