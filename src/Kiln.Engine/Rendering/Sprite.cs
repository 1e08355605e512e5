namespace KilnEngine.Rendering;

/// <summary>
/// A part of a texture drawn as a unit: its rect in pixels from the texture's lower-left corner, its pivot as a
/// fraction of the rect, its density and its nine-patch border (left, bottom, right, top, in pixels).
/// The renderer's sprite replaces this file.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100, Vector4 border = default)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100;
        this.border = border;
    }

    public Texture2D? texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public Vector4 border { get; }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100, Vector4 border = default) =>
        new(texture, rect, pivot, pixelsPerUnit, border);
}
