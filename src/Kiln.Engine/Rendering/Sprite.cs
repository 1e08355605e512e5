namespace KilnEngine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a quad: <see cref="rect"/> in texture pixels (origin lower
/// left), <see cref="pivot"/> in pixels from the rectangle's lower-left corner, and how many
/// texture pixels make one world unit.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public Texture2D texture { get; }
    public Rect rect { get; }
    public Rect textureRect => rect;
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    /// <summary>Left, bottom, right and top border widths in pixels, for sliced drawing.</summary>
    public Vector4 border { get; }

    /// <summary>The sprite's extent in local world units, around its pivot.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0f);
            var centre = new Vector3((rect.width / 2f - pivot.x) / pixelsPerUnit, (rect.height / 2f - pivot.y) / pixelsPerUnit, 0f);
            return new Bounds(centre, size);
        }
    }

    /// <summary>
    /// A sprite of a texture rectangle; <paramref name="pivot"/> is normalised (0.5, 0.5 is the centre).
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be positive");
        }
        if (rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.width || rect.yMax > texture.height || rect.width <= 0 || rect.height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"the sprite rectangle must lie inside the {texture.width}x{texture.height} texture");
        }
        return new Sprite(texture, rect, new Vector2(pivot.x * rect.width, pivot.y * rect.height), pixelsPerUnit, border) { Name = texture.Name };
    }
}
