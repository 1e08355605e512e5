using KilnEngine;
using KilnEngine.UI;

namespace UIPrym.Tests.Support;

/// <summary>A graphic whose mesh is the given points (coloured each its own way) in one triangle fan.</summary>
public sealed class PointGraphic : MaskableGraphic
{
    public List<(Vector2 Position, Color32 Color)> Points { get; } = [];

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        foreach (var (position, color) in Points) vh.AddVert(new Vector3(position.x, position.y, 0), color, Vector4.zero);
        for (int i = 1; i + 1 < Points.Count; i++) vh.AddTriangle(0, i, i + 1);
    }
}
