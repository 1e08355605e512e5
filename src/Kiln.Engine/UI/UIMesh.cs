namespace KilnEngine.UI;

/// <summary>A finished UI mesh, in the graphic's local space.</summary>
public sealed class UIMesh(UIVertex[] vertices, int[] indices)
{
    public static readonly UIMesh Empty = new([], []);

    public UIVertex[] Vertices { get; } = vertices;
    public int[] Indices { get; } = indices;
}
