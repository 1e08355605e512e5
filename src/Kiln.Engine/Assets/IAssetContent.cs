namespace KilnEngine;

/// <summary>
/// An asset object that carries a platform object which is not an engine object itself (a texture, a material);
/// a field of the carried type receives the carried object.
/// </summary>
internal interface IAssetContent
{
    object Content { get; }
}
