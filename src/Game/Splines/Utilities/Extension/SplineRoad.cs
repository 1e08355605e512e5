using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.Splines;

namespace PRYM.Graphics.Splines;

/// <summary>
/// Builds a flat ribbon (a road) along a spline: two vertices per step, one each side of the curve, joined into quads
/// (a closed spline's last pair back to the first). It builds only when asked (<see cref="Generate"/>).
/// </summary>
public class SplineRoad : Behaviour
{
    public const string MissingSpline = "Cannot loft road mesh because Spline reference is null";

#pragma warning disable IDE1006, CA2211 // the tool's names
    public SplineContainer? m_Spline;
    public int m_SegmentsPerMeter = 1;
    public Mesh? m_Mesh;
    public float m_TextureScale = 1;
    public bool isUseExternalData;

    private readonly List<Vector3> m_Positions = [];
    private readonly List<Vector3> m_Normals = [];
    private readonly List<Vector2> m_Textures = [];
    private readonly List<int> m_Indices = [];

    /// <summary>Interpolates rotations of extra data without clamping the fraction.</summary>
    public static Func<Quaternion, Quaternion, float, Quaternion> extraDataLerpAsQuaternionFunction = Quaternion.SlerpUnclamped;
#pragma warning restore IDE1006, CA2211

    public int SegmentsPerMeter => Math.Clamp(m_SegmentsPerMeter, 1, 10);

    /// <summary>Forgets the current mesh (it is not destroyed) and builds a new one.</summary>
    public void Generate()
    {
        m_Mesh = null;
        Loft();
    }

    public void CleanUp()
    {
        if (m_Mesh is not null) EngineObject.Destroy(m_Mesh);
        m_Mesh = null;
    }

    /// <summary>The player writes no assets.</summary>
    public void SaveMesh(string path) { }

    private void Loft()
    {
        m_Spline ??= GetComponent<SplineContainer>();
        if (m_Spline is null)
        {
            Log.Error(MissingSpline, this);
            return;
        }
        float length = m_Spline.CalculateLength();
        if (m_Spline.Spline.Count < 2 || length < 1) return;

        if (m_Mesh is null)
        {
            m_Mesh = new Mesh { Name = "Road" };
            // The road draws with the material its renderer has: there is no built-in material at an empty path.
        }
        m_Mesh.Clear();
        m_Positions.Clear();
        m_Normals.Clear();
        m_Textures.Clear();
        m_Indices.Clear();

        // One step only would divide by zero below: a road has at least its two ends.
        int n = Math.Max(2, (int)(length * SegmentsPerMeter));
        var scale = transform.worldScale;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            var point = transform.InverseTransformPoint(m_Spline.EvaluatePosition(t));
            var side = Vector3.Cross(m_Spline.EvaluateUpVector(t), m_Spline.EvaluateTangent(t)).normalized;
            side = new Vector3(side.x / scale.x, side.y / scale.y, side.z / scale.z) * Width(t);
            m_Positions.Add(point - side);
            m_Positions.Add(point + side);
            m_Normals.Add(Vector3.up);
            m_Normals.Add(Vector3.up);
            m_Textures.Add(new Vector2(0, t * m_TextureScale));
            m_Textures.Add(new Vector2(1, t * m_TextureScale));
        }
        int quads = m_Spline.Spline.Closed ? n : n - 1;
        int count = 2 * n;
        for (int k = 0; k < quads; k++)
        {
            int j = 2 * k;
            m_Indices.AddRange([(j + 2) % count, (j + 1) % count, j % count, (j + 2) % count, (j + 3) % count, (j + 1) % count]);
        }
        m_Mesh.SetVertices(m_Positions);
        m_Mesh.SetNormals(m_Normals);
        m_Mesh.SetUVs(0, m_Textures);
        m_Mesh.SetTriangles(m_Indices, 0);
        m_Mesh.RecalculateBounds();
        m_Mesh.UploadMeshData(false);
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = m_Mesh;
    }

    private float Width(float t)
    {
        if (!isUseExternalData || m_Spline is null) return 1;
        float width = m_Spline.EvaluateExtraData(t);
        return float.IsNaN(width) ? 0.001f : Math.Clamp(width, 0.001f, 10000f);
    }
}
