namespace KilnEngine.Rendering;

/// <summary>Triangles over vertices with texture coordinates and colours, in local space.</summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Vector3[] _normals = [];
    private Color32[] _colors = [];
    private int[] _triangles = [];
    private Matrix4x4[] _bindposes = [];
    private BoneWeight[] _boneWeights = [];

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => _vertices = (Vector3[])(value ?? []).Clone();
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = (Vector2[])(value ?? []).Clone();
    }

    /// <summary>Kept for the code that reads them back: the 2D renderer does no lighting.</summary>
    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = (Vector3[])(value ?? []).Clone();
    }

    public Color[] colors
    {
        get => _colors.Select(c => (Color)c).ToArray();
        set => _colors = (value ?? []).Select(c => (Color32)c).ToArray();
    }

    public Color32[] colors32
    {
        get => (Color32[])_colors.Clone();
        set => _colors = (Color32[])(value ?? []).Clone();
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set => _triangles = (int[])(value ?? []).Clone();
    }

    /// <summary>For a skinned mesh: per bone, the inverse of its placement when the mesh was bound to it.</summary>
    public Matrix4x4[] bindposes
    {
        get => (Matrix4x4[])_bindposes.Clone();
        set => _bindposes = (Matrix4x4[])(value ?? []).Clone();
    }

    /// <summary>For a skinned mesh: the four bone influences of each vertex.</summary>
    public BoneWeight[] boneWeights
    {
        get => (BoneWeight[])_boneWeights.Clone();
        set => _boneWeights = (BoneWeight[])(value ?? []).Clone();
    }

    public int vertexCount => _vertices.Length;

    public Bounds bounds { get; private set; }

    public void SetVertices(IReadOnlyList<Vector3> values) => _vertices = values.ToArray();
    public void SetUVs(int channel, IReadOnlyList<Vector2> values)
    {
        if (channel == 0) { _uv = values.ToArray(); }
    }
    public void SetColors(IReadOnlyList<Color32> values) => _colors = values.ToArray();
    public void SetNormals(IReadOnlyList<Vector3> values) => _normals = values.ToArray();

    /// <summary>The frame list reads meshes each frame, so a mesh stays readable whatever is asked.</summary>
    public void UploadMeshData(bool markNoLongerReadable) { }
    public void SetTriangles(IReadOnlyList<int> values, int submesh) => _triangles = values.ToArray();

    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _normals = [];
        _colors = [];
        _triangles = [];
        _bindposes = [];
        _boneWeights = [];
        bounds = default;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 min = _vertices[0];
        Vector3 max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<Color32> ColorSpan => _colors;
    internal ReadOnlySpan<int> TriangleSpan => _triangles;
}
