namespace KilnEngine.UI;

/// <summary>A mesh effect that draws a copy of the mesh, offset and tinted, under it.</summary>
public class Shadow : BaseMeshEffect
{
    private Color _effectColor = new(0, 0, 0, 0.5f);
    private Vector2 _effectDistance = new(1, -1);
    private bool _useGraphicAlpha = true;

    public Color effectColor { get => _effectColor; set { _effectColor = value; graphic?.SetVerticesDirty(); } }
    public Vector2 effectDistance { get => _effectDistance; set { _effectDistance = value; graphic?.SetVerticesDirty(); } }
    public bool useGraphicAlpha { get => _useGraphicAlpha; set { _useGraphicAlpha = value; graphic?.SetVerticesDirty(); } }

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
                if (useGraphicAlpha) c.a = (byte)(c.a * v.color.a / 255);
                copy.color = c;
                target.Add(copy);
            }
        }
    }
}
