using System.Globalization;

namespace KilnEngine.Rendering;

/// <summary>
/// Draws a strip through its points, in world space or in the object's space, its width and colour running
/// from the start values to the end values; a loop closes it back to the first point.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>
    /// The most points a line may have. Every frame builds the strip's outline and mesh anew from all of them, and
    /// scripts set the count, so past it one line would stall every frame for seconds and take gigabytes.
    /// </summary>
    internal const int MaxPositions = 10_000;

    private readonly List<FrameVertex> _vertices = [];
    private readonly List<int> _triangles = [];
    private Vector3[] _positions = [];

    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    public int positionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, CheckedCount(value)));
    }

    /// <summary>The width at both ends together; reading gives the start width.</summary>
    public float widthMultiplier
    {
        get => startWidth;
        set => startWidth = endWidth = value;
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {_positions.Length} points");
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)_positions.Length ? _positions[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {_positions.Length} points");

    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        CheckedCount(positions.Length);
        _positions = (Vector3[])positions.Clone();
    }

    private static int CheckedCount(int count) => count <= MaxPositions
        ? count
        : throw new ArgumentOutOfRangeException(nameof(positionCount), string.Create(CultureInfo.InvariantCulture,
            $"a line has at most {MaxPositions} points, got {count}"));

    /// <summary>Copies the points into the array (as many as fit) and returns how many the line has.</summary>
    public int GetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        Array.Copy(_positions, positions, Math.Min(positions.Length, _positions.Length));
        return _positions.Length;
    }

    /// <summary>Drops points that lie within the tolerance of the straight line between their neighbours.</summary>
    public void Simplify(float tolerance)
    {
        if (_positions.Length < 3)
        {
            return;
        }
        var kept = new List<Vector3> { _positions[0] };
        for (int i = 1; i < _positions.Length - 1; i++)
        {
            Vector3 a = kept[^1];
            Vector3 b = _positions[i + 1];
            Vector3 p = _positions[i];
            Vector3 ab = b - a;
            float t = ab.sqrMagnitude > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.sqrMagnitude, 0f, 1f) : 0f;
            if ((a + ab * t - p).magnitude > tolerance)
            {
                kept.Add(p);
            }
        }
        kept.Add(_positions[^1]);
        _positions = [.. kept];
    }

    /// <summary>The strip's corners in world space: two per point, offset across the line by half its width.</summary>
    internal List<Vector3> WorldOutline()
    {
        var corners = new List<Vector3>();
        int count = _positions.Length;
        if (count < 2)
        {
            return corners;
        }
        Matrix4x4 toWorld = useWorldSpace ? Matrix4x4.identity : transform.localToWorldMatrix;
        var points = new Vector3[loop ? count + 1 : count];
        for (int i = 0; i < count; i++)
        {
            points[i] = toWorld.MultiplyPoint3x4(_positions[i]);
        }
        if (loop)
        {
            points[count] = points[0];
        }
        for (int i = 0; i < points.Length; i++)
        {
            Vector3 along = (points[Math.Min(i + 1, points.Length - 1)] - points[Math.Max(i - 1, 0)]).normalized;
            var across = new Vector3(-along.y, along.x, 0f);
            float width = KilnMath.LerpUnclamped(startWidth, endWidth, i / (float)(points.Length - 1));
            corners.Add(points[i] + across * (width / 2f));
            corners.Add(points[i] - across * (width / 2f));
        }
        return corners;
    }

    internal override void Emit(FrameList frame, in CameraView view)
    {
        List<Vector3> corners = WorldOutline();
        if (corners.Count < 4)
        {
            return;
        }
        _vertices.Clear();
        _triangles.Clear();
        int pairs = corners.Count / 2;
        for (int i = 0; i < corners.Count; i++)
        {
            var (x, y) = view.ToPixel(corners[i]);
            Color32 c = Color.Lerp(startColor, endColor, i / 2 / (float)(pairs - 1));
            _vertices.Add(new FrameVertex(x, y, 0f, 0f, c.r, c.g, c.b, c.a));
        }
        for (int i = 0; i < pairs - 1; i++)
        {
            int a = i * 2;
            _triangles.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]);
        }
        frame.AddMesh(sharedMaterial?.mainTexture, sharedMaterial,
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_triangles));
    }
}
