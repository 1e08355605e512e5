/*
 * Turns a sprite and its display settings into a mesh, a pointer test and layout sizes. Setters
 * store a value and mark the graphic dirty; the next Rebuild in Graphic then reaches
 * OnPopulateMesh, which picks a mesh builder by type and hands it texture coordinates from OuterUV
 * and InnerUV. The sprite is read through overrideSprite, so an override wins for drawing, hits
 * and sizes alike, and pixelsPerUnit converts sprite pixels to UI units. Raycast uses the same
 * DrawingRect as a simple image's mesh, which keeps the alpha test lined up with what is drawn.
 */
using KilnEngine.Rendering;

namespace KilnEngine.UI;

/// <summary>
/// Draws a sprite: stretched over the rect (simple), as nine patches (sliced), repeated (tiled), or in part
/// (filled). Without a sprite it is a plain rectangle in its colour.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]
    private Sprite? m_Sprite;
    [SerializedField]
    private Sprite? m_OverrideSprite;
    [SerializedField]
    private ImageType m_Type = ImageType.Simple;
    [SerializedField]
    private bool m_PreserveAspect;
    [SerializedField]
    private bool m_FillCenter = true;
    [SerializedField]
    private FillMethod m_FillMethod = FillMethod.Radial360;
    [SerializedField]
    private float m_FillAmount = 1;
    [SerializedField]
    private bool m_FillClockwise = true;
    [SerializedField]
    private int m_FillOrigin;
    [SerializedField]
    private float m_PixelsPerUnitMultiplier = 1;

    public Sprite? sprite { get => m_Sprite; set { if (!ReferenceEquals(m_Sprite, value)) { m_Sprite = value; SetAllDirty(); } } }
    /// <summary>
    /// The getter falls back to the plain sprite, but the setter compares with the stored override,
    /// so assigning null brings the plain sprite back.
    /// </summary>
    public Sprite? overrideSprite { get => m_OverrideSprite ?? m_Sprite; set { if (!ReferenceEquals(m_OverrideSprite, value)) { m_OverrideSprite = value; SetAllDirty(); } } }
    public ImageType type { get => m_Type; set => Set(ref m_Type, value); }
    public bool preserveAspect { get => m_PreserveAspect; set => Set(ref m_PreserveAspect, value); }
    public bool fillCenter { get => m_FillCenter; set => Set(ref m_FillCenter, value); }
    /// <summary>
    /// A changed method puts the origin back to 0, so set fillMethod first and fillOrigin after it.
    /// </summary>
    public FillMethod fillMethod { get => m_FillMethod; set { if (m_FillMethod != value) { m_FillMethod = value; m_FillOrigin = 0; SetVerticesDirty(); } } }
    public float fillAmount { get => m_FillAmount; set => Set(ref m_FillAmount, KilnMath.Clamp01(value)); }
    public bool fillClockwise { get => m_FillClockwise; set => Set(ref m_FillClockwise, value); }
    public int fillOrigin { get => m_FillOrigin; set => Set(ref m_FillOrigin, value); }
    /// <summary>
    /// The floor of 0.01 keeps a value set here off zero, because pixelsPerUnit is a divisor for
    /// borders, tiles and sizes.
    /// </summary>
    public float pixelsPerUnitMultiplier { get => m_PixelsPerUnitMultiplier; set => Set(ref m_PixelsPerUnitMultiplier, float.Max(0.01f, value)); }
    public bool useSpriteMesh;

    /// <summary>Pointer hits need at least this texture alpha at the point; 0 takes the whole rect.</summary>
    public float alphaHitTestMinimumThreshold;

    /// <summary>
    /// One side with a width is enough: a border of (0, 0, 0, 4) sums to 4 and counts.
    /// </summary>
    public bool hasBorder => overrideSprite is { } s && (s.border.x + s.border.y + s.border.z + s.border.w) > 0;

    public override Texture? mainTexture => overrideSprite?.texture;

    /// <summary>Sprite pixels per UI unit: the sprite's own density over the canvas's reference density.</summary>
    public float pixelsPerUnit
    {
        // A sprite density of 200 on a canvas of 100 with multiplier 1 gives 2, so 64 sprite
        // pixels cover 32 units. With no sprite or no enabled canvas above, 100 stands in for that
        // side.
        get
        {
            float spritePpu = overrideSprite?.pixelsPerUnit ?? 100;
            float reference = canvas?.referencePixelsPerUnit ?? 100;
            return spritePpu / reference * m_PixelsPerUnitMultiplier;
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var s = overrideSprite;
        var rect = GetPixelAdjustedRect();
        if (s is null)
        {
            // With no sprite only a filled type still shapes the rectangle; the other types have
            // no border or tile to work from and share one quad.
            if (type == ImageType.Filled) ImageMeshBuilder.Filled(vh, rect, new Vector4(0, 0, 1, 1), color, fillMethod, fillOrigin, fillAmount, fillClockwise);
            else ImageMeshBuilder.Quad(vh, rect, new Vector4(0, 0, 1, 1), color);
            return;
        }
        var outer = OuterUV(s);
        switch (type)
        {
            // A sliced sprite without a border fails this guard and drops to the default quad,
            // where preserveAspect applies; with a border it covers the whole rect.
            case ImageType.Sliced when hasBorder:
                ImageMeshBuilder.Sliced(vh, rect, outer, InnerUV(s), s.border * (1 / pixelsPerUnit), color, fillCenter);
                break;
            case ImageType.Tiled:
                // The repeated piece is the sprite less its borders: 64 pixels wide with 8 at each
                // side, at 2 pixels per unit, gives (64 - 16) / 2 = 24 units.
                var tile = new Vector2(s.rect.width - s.border.x - s.border.z, s.rect.height - s.border.y - s.border.w) * (1 / pixelsPerUnit);
                ImageMeshBuilder.Tiled(vh, rect, outer, InnerUV(s), s.border * (1 / pixelsPerUnit), tile, color, fillCenter);
                break;
            case ImageType.Filled:
                ImageMeshBuilder.Filled(vh, DrawingRect(s, rect), outer, color, fillMethod, fillOrigin, fillAmount, fillClockwise);
                break;
            default:
                ImageMeshBuilder.Quad(vh, DrawingRect(s, rect), outer, color);
                break;
        }
    }

    /// <summary>
    /// Finds the largest rect of the sprite's ratio that fits, and shares the spare room out by the
    /// pivot. A 200 x 100 sprite in a 100 x 100 rect has ratio 2 against 1, so the height becomes
    /// 50 and a pivot of 0.5 lifts it by 25. Zero heights return the rect as it is, since both are
    /// divisors.
    /// </summary>
    private Rect DrawingRect(Sprite s, Rect rect)
    {
        if (!preserveAspect || s.rect.height <= 0 || rect.height <= 0) return rect;
        float spriteRatio = s.rect.width / s.rect.height, rectRatio = rect.width / rect.height;
        if (spriteRatio > rectRatio)
        {
            float h = rect.width / spriteRatio;
            return new Rect(rect.x, rect.y + (rect.height - h) * rectTransform.pivot.y, rect.width, h);
        }
        float w = rect.height * spriteRatio;
        return new Rect(rect.x + (rect.width - w) * rectTransform.pivot.x, rect.y, w, rect.height);
    }

    /// <summary>
    /// Divides the sprite's pixel rect by the texture size, as left, bottom, right, top: x 32 to 96
    /// in a 256 wide texture gives 0.125 to 0.375.
    /// </summary>
    private static Vector4 OuterUV(Sprite s)
    {
        if (s.texture is not { } t) return new Vector4(0, 0, 1, 1);
        return new Vector4(s.rect.xMin / t.width, s.rect.yMin / t.height, s.rect.xMax / t.width, s.rect.yMax / t.height);
    }

    /// <summary>
    /// Moves each outer edge inwards by its border, still in texture pixels: x and y are added at
    /// left and bottom, z and w taken off at right and top.
    /// </summary>
    private static Vector4 InnerUV(Sprite s)
    {
        if (s.texture is not { } t) return new Vector4(0, 0, 1, 1);
        var b = s.border;
        return new Vector4((s.rect.xMin + b.x) / t.width, (s.rect.yMin + b.y) / t.height, (s.rect.xMax - b.z) / t.width, (s.rect.yMax - b.w) / t.height);
    }

    /// <summary>With a hit threshold, the texture's alpha at the point must reach it (read from the sprite's pixels).</summary>
    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!base.Raycast(screenPoint, eventCamera)) return false;
        // Sliced, tiled and filled images, and sprites without a texture, settle for the rect hit,
        // because the mapping below holds only for one undivided quad.
        if (alphaHitTestMinimumThreshold <= 0 || overrideSprite is not { texture: { } texture } s || type != ImageType.Simple) return true;
        // A byte over 255 is at most 1, so no pixel could reach such a threshold.
        if (alphaHitTestMinimumThreshold > 1) return false;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local);
        var r = DrawingRect(s, GetPixelAdjustedRect());
        if (r.width <= 0 || r.height <= 0) return false;
        // Scales the point's share of the drawn rect to the sprite's pixels: halfway across a
        // sprite at x 32, 64 wide, gives 32 + 0.5 * 64 = 64.
        int x = (int)float.Floor(s.rect.x + (local.x - r.x) / r.width * s.rect.width);
        int y = (int)float.Floor(s.rect.y + (local.y - r.y) / r.height * s.rect.height);
        // A point on the far edge can map to texture.width, one past the last column, so the index
        // is held inside the texture.
        x = Math.Clamp(x, 0, texture.width - 1);
        y = Math.Clamp(y, 0, texture.height - 1);
        return texture.GetPixelRgba(x, y).A / 255f >= alphaHitTestMinimumThreshold;
    }

    public override void SetNativeSize()
    {
        if (overrideSprite is not { } s) return;
        // The anchors must meet first: sizeDelta is the size itself only when they do not stretch
        // with the parent.
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(s.rect.width / pixelsPerUnit, s.rect.height / pixelsPerUnit);
        SetAllDirty();
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    /// <summary>
    /// Sliced and tiled images can stretch or repeat their middle, so they ask only for their
    /// borders: 8 + 8 pixels at 2 per unit is 8 units.
    /// </summary>
    public virtual float preferredWidth => overrideSprite is not { } s ? 0
        : type is ImageType.Sliced or ImageType.Tiled ? (s.border.x + s.border.z) / pixelsPerUnit : s.rect.width / pixelsPerUnit;

    public virtual float preferredHeight => overrideSprite is not { } s ? 0
        : type is ImageType.Sliced or ImageType.Tiled ? (s.border.y + s.border.w) / pixelsPerUnit : s.rect.height / pixelsPerUnit;

    /// <summary>
    /// An equal value costs no rebuild. On an inactive object the value is still stored though
    /// SetVerticesDirty does nothing; Graphic marks everything dirty when it is enabled.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }
}
