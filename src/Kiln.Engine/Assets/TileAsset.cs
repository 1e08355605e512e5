using KilnEngine.Rendering;

namespace KilnEngine;

/// <summary>A tile from a bundle: <c>{ "sprite": {"asset": ...}, "color": ..., "colliderType": "None" | "Sprite" | "Grid" }</c>.</summary>
public sealed class TileAsset : EngineObject
{
#pragma warning disable IDE1006 // asset fields use the engine's lower-case names
    public Sprite? sprite;

    public Color color = new(1, 1, 1, 1);

    public TileColliderType colliderType = TileColliderType.Sprite;
#pragma warning restore IDE1006
}
