namespace KilnEngine.UI;

/// <summary>A mesh effect that draws four tinted copies of the mesh, offset diagonally, under it.</summary>
public class Outline : Shadow
{
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        var d = effectDistance;
        var result = new List<UIVertex>(stream.Count * 5);
        AppendCopies(stream, result, [new Vector2(d.x, d.y), new Vector2(d.x, -d.y), new Vector2(-d.x, d.y), new Vector2(-d.x, -d.y)]);
        result.AddRange(stream);
        vh.Clear();
        vh.AddUIVertexTriangleStream(result);
    }
}
