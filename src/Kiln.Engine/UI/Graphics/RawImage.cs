/*
 * Draws one textured quad whose corners take their texture coordinates from the edges of uvRect,
 * rebuilt through OnPopulateMesh after a setter marks the graphic dirty.
 */
using KilnEngine.Rendering;

namespace KilnEngine.UI;

/// <summary>Draws a texture (or a part of it, <see cref="uvRect"/> in texture coordinates) over the rect.</summary>
public class RawImage : MaskableGraphic
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]
    private Texture? m_Texture;
    [SerializedField]
    private Rect m_UvRect = new(0, 0, 1, 1);

    public Texture? texture { get => m_Texture; set { if (!ReferenceEquals(m_Texture, value)) { m_Texture = value; SetVerticesDirty(); SetMaterialDirty(); } } }

    public Rect uvRect { get => m_UvRect; set { m_UvRect = value; SetVerticesDirty(); } }

    public override Texture? mainTexture => m_Texture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var uv = new Vector4(m_UvRect.xMin, m_UvRect.yMin, m_UvRect.xMax, m_UvRect.yMax);
        ImageMeshBuilder.Quad(vh, GetPixelAdjustedRect(), uv, color);
    }

    public override void SetNativeSize()
    {
        if (m_Texture is null) return;
        // With the anchors brought together, sizeDelta is the size itself. Only the part shown
        // counts: a 256 pixel wide texture with a uvRect width of 0.5 becomes 128 wide.
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(m_Texture.width * m_UvRect.width, m_Texture.height * m_UvRect.height);
    }
}
