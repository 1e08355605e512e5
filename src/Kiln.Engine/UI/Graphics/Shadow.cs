/*
 * Puts shifted, tinted copies of a graphic's triangles ahead of the triangles themselves, so the
 * untouched mesh is drawn last and lies on top. Graphic calls ModifyMesh after its fill; the
 * method reads the triangles out of the vertex helper, has AppendCopies add the copies, and writes
 * the joined list back. Outline shares AppendCopies with four offsets.
 */
namespace KilnEngine.UI;

/// <summary>A mesh effect that draws a copy of the mesh, offset and tinted, under it.</summary>
public class Shadow : BaseMeshEffect
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]
    private Color m_EffectColor = new(0, 0, 0, 0.5f);
    [SerializedField]
    private Vector2 m_EffectDistance = new(1, -1);
    [SerializedField]
    private bool m_UseGraphicAlpha = true;

    /// <summary>
    /// The effect holds no mesh, so a change shows only once the graphic refills its own and runs
    /// the effects again.
    /// </summary>
    public Color effectColor { get => m_EffectColor; set { m_EffectColor = value; graphic?.SetVerticesDirty(); } }
    public Vector2 effectDistance { get => m_EffectDistance; set { m_EffectDistance = value; graphic?.SetVerticesDirty(); } }
    public bool useGraphicAlpha { get => m_UseGraphicAlpha; set { m_UseGraphicAlpha = value; graphic?.SetVerticesDirty(); } }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        var result = new List<UIVertex>(stream.Count * 2);
        AppendCopies(stream, result, [effectDistance]);
        result.AddRange(stream);
        vh.Clear();
        vh.AddUIVertexTriangleStream(result);
    }

    /// <summary>Appends one tinted copy of <paramref name="source"/> per offset.</summary>
    protected void AppendCopies(List<UIVertex> source, List<UIVertex> target, Vector2[] offsets)
    {
        Color32 tint = effectColor;
        foreach (var offset in offsets)
        {
            foreach (var v in source)
            {
                var copy = v;
                copy.position = new Vector3(v.position.x + offset.x, v.position.y + offset.y, v.position.z);
                var c = tint;
                // Fades the copy along with the graphic: a tint alpha of 128 on a vertex alpha of
                // 128 gives 128 * 128 / 255 = 64.
                if (useGraphicAlpha) c.a = (byte)(c.a * v.color.a / 255);
                copy.color = c;
                target.Add(copy);
            }
        }
    }
}
