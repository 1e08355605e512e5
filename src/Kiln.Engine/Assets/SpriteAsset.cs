using KilnEngine.Rendering;

namespace KilnEngine;

/// <summary>A sprite from a bundle: a rect of a texture (in pixels from its lower-left corner), a pivot as a fraction of the rect, pixels per unit and a nine-slice border.</summary>
public sealed class SpriteAsset : EngineObject
{
    public SpriteAsset(string name, TextureAsset texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Name = name;
        TextureAsset = texture ?? throw new ArgumentNullException(nameof(texture));
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public TextureAsset TextureAsset { get; }

#pragma warning disable IDE1006 // asset members use the engine's lower-case names
    public Texture2D texture => TextureAsset.Texture;

    public Rect rect { get; }

    /// <summary>0..1 across the rect; (0.5, 0.5) is its centre.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top, in pixels.</summary>
    public Vector4 border { get; }

    /// <summary>The size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
#pragma warning restore IDE1006
}
