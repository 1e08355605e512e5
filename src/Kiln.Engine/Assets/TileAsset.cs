using KilnEngine.Rendering;

namespace KilnEngine;

/// <summary>A tile from a bundle: <c>{ "sprite": {"asset": ...}, "color": ..., "colliderType": "None" | "Sprite" | "Grid" }</c>.</summary>
public sealed class TileAsset : EngineObject
{
    public Sprite? sprite;

    public Color color = new(1, 1, 1, 1);

    public TileColliderType colliderType = TileColliderType.Sprite;
}
