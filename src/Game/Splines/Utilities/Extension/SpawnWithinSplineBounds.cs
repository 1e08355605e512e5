using KilnEngine;
using KilnEngine.Splines;

namespace PRYM.Graphics.Splines;

/// <summary>
/// Scatters templates along a closed spline and inside it: a pass along the curve, then rings moved inward step by
/// step, keeping the points inside the outline. It spawns only when asked (<see cref="GenerateSpawnResult"/>).
/// </summary>
public class SpawnWithinSplineBounds : Behaviour
{
#pragma warning disable IDE1006, CA1707 // the tool's constant name
    public const int k_SegmentsPerCurve = 10;
#pragma warning restore IDE1006, CA1707

    /// <summary>A place to spawn at: where, the side vector pointing across the curve, and up.</summary>
    public struct SpawnPoint
    {
        public Vector3 Pos;
        public Vector3 Right;
        public Vector3 Up;
    }

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    public SplineContainer? m_Spline;
    public Transform? m_SpawnContainer;
    public int m_MaxIterations = 10;
    public List<GameObject> m_Prefabs = [];
    public List<GameObject> m_BorderPrefabs = [];
    public float m_SpawnSpacing = 1;
    public float m_SpawnChance = 1;
    public float m_BorderSpawnSpacing = 1;
    public float m_BorderSpawnChance = 1;
    public int m_RandomSeed;
    public Vector2 m_RotationRandomRange = new(0, 360);
    public int m_Iterations;
    public List<Vector2> m_SplineSegments = [];
    public List<Vector2> m_ParentPointSegments = [];
    public bool isUseExternalData;
#pragma warning restore IDE1006

    public SplineContainer? Spline => m_Spline;

    public void GenerateSpawnResult()
    {
        if (m_Spline is null || m_SpawnContainer is null) return;
        CleanUp();
        m_SplineSegments.Clear();
        foreach (float t in SplineUtility.GetEvenlySpacedPositions(m_Spline, k_SegmentsPerCurve))
            m_SplineSegments.Add(Flat(m_Spline.EvaluatePosition(t)));
        SeededRandom.InitState(m_RandomSeed);
        if (m_Prefabs.Count > 0) Spawn(m_SpawnChance, m_SpawnSpacing, border: false);
        if (m_BorderPrefabs.Count > 0) Spawn(m_BorderSpawnChance, m_BorderSpawnSpacing, border: true);
    }

    public void Randomize() => m_RandomSeed = SeededRandom.Range(int.MinValue, int.MaxValue);

    /// <summary>Destroys every child of the spawn container, the last first.</summary>
    public void CleanUp()
    {
        if (m_SpawnContainer is null) return;
        for (int i = m_SpawnContainer.childCount - 1; i >= 0; i--) DestroyImmediate(m_SpawnContainer.GetChild(i).gameObject);
    }

    private void Spawn(float chance, float spacing, bool border)
    {
        if (!(spacing > 0)) return;
        float length = m_Spline!.CalculateLength();
        int steps = (int)(length / spacing);
        var ring = new List<SpawnPoint>(steps);
        for (int i = 0; i < steps; i++)
        {
            float t = length > 0 ? i * spacing / length : 0;
            var tangent = m_Spline.EvaluateTangent(t).normalized;
            var up = m_Spline.EvaluateUpVector(t);
            var point = new SpawnPoint { Pos = m_Spline.EvaluatePosition(t), Right = Vector3.Cross(up, tangent).normalized, Up = up };
            ring.Add(point);
            float width = isUseExternalData ? m_Spline.EvaluateExtraData(t) : 1;
            if (width > spacing / 2 == border) SpawnAt(point, chance, border);
        }

        // Rings inward: each point to the middle of itself and its successor, a spacing further along their sides.
        for (m_Iterations = 1; m_Iterations < m_MaxIterations && ring.Count > 0; m_Iterations++)
        {
            var next = new List<SpawnPoint>(ring.Count);
            for (int i = 0; i < ring.Count; i++)
            {
                var a = ring[i];
                var b = ring[(i + 1) % ring.Count];
                var side = (a.Right + b.Right).normalized;
                var middle = (a.Pos + b.Pos) * 0.5f;
                var inward = Inside(Flat(middle + side * spacing)) ? side : -side;
                var moved = new SpawnPoint { Pos = middle + inward * spacing, Right = inward, Up = a.Up };
                if (!Inside(Flat(moved.Pos))) continue;
                next.Add(moved);
                SpawnAt(moved, chance, border);
            }
            ring = next;
        }
    }

    private void SpawnAt(SpawnPoint point, float chance, bool border)
    {
        if (SeededRandom.value > chance) return;
        var list = border ? m_BorderPrefabs : m_Prefabs;
        var prefab = list[SeededRandom.Range(0, list.Count)];
        if (prefab is null) return;
        var spawned = Instantiate(prefab, m_SpawnContainer);
        spawned.transform.position = point.Pos;
        var facing = point.Right == Vector3.zero ? Quaternion.identity : Quaternion.LookRotation(-point.Right, point.Up);
        spawned.transform.rotation = Quaternion.AngleAxis(SeededRandom.Range(m_RotationRandomRange.x, m_RotationRandomRange.y), point.Up) * facing;
    }

    /// <summary>Even-odd test against the outline: a ray along the first axis crossing an odd number of edges.</summary>
    private bool Inside(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = m_SplineSegments.Count - 1; i < m_SplineSegments.Count; j = i++)
        {
            var a = m_SplineSegments[i];
            var b = m_SplineSegments[j];
            if (a.y == b.y) continue;
            if ((a.y > p.y) != (b.y > p.y) && p.x < (b.x - a.x) * (p.y - a.y) / (b.y - a.y) + a.x) inside = !inside;
        }
        return inside;
    }

    /// <summary>The point in the plane square to the spline's up: x and z for a ground spline, x and y for the 2D map.</summary>
    private Vector2 Flat(Vector3 p)
    {
        var up = m_Spline!.Spline.Up;
        return float.Abs(up.y) >= float.Abs(up.z) ? new Vector2(p.x, p.z) : new Vector2(p.x, p.y);
    }
}
