namespace KilnEngine.UI;

/// <summary>
/// The mesh a graphic builds in its populate-mesh hook and mesh effects rewrite afterwards:
/// an indexed list of <see cref="UIVertex"/>, three indices per triangle.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public int currentVertCount => _vertices.Count;
    public int currentIndexCount => _indices.Count;

    public IReadOnlyList<UIVertex> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0)
    {
        var v = UIVertex.simpleVert;
        v.position = position;
        v.color = color;
        v.uv0 = uv0;
        _vertices.Add(v);
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four vertices in order and the triangles (0, 1, 2) and (2, 3, 0) over them.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4) throw new ArgumentException("A quad has four vertices.", nameof(quad));
        int start = _vertices.Count;
        foreach (var v in quad) _vertices.Add(v);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds a flat triangle list: every three vertices form one triangle.</summary>
    public void AddUIVertexTriangleStream(IReadOnlyList<UIVertex> stream)
    {
        int start = _vertices.Count;
        int whole = stream.Count - stream.Count % 3;
        for (int i = 0; i < whole; i++)
        {
            _vertices.Add(stream[i]);
            _indices.Add(start + i);
        }
    }

    /// <summary>Adds vertices and their triangle indices as they are.</summary>
    public void AddUIVertexStream(IReadOnlyList<UIVertex> vertices, IReadOnlyList<int> indices)
    {
        int start = _vertices.Count;
        _vertices.AddRange(vertices);
        foreach (var index in indices) _indices.Add(start + index);
    }

    /// <summary>Writes the mesh as a flat triangle list (one vertex per triangle corner) into <paramref name="stream"/>.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var index in _indices) stream.Add(_vertices[index]);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = _vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => _vertices[index] = vertex;

    /// <summary>A copy of the current mesh for drawing.</summary>
    public UIMesh ToMesh() => new([.. _vertices], [.. _indices]);
}
