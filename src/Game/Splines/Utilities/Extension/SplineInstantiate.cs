using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.Splines;

namespace PRYM.Graphics.Splines;

/// <summary>
/// Places copies of templates along a spline (a number of them, or at random spacings along the curve or in straight
/// lines), oriented by the spline's frame with optional random offsets, and keeps them up to date while the spline
/// changes.
/// </summary>
public partial class SplineInstantiate : Behaviour
{
#pragma warning disable IDE1006 // the tool's saved names
    public SplineContainer? m_Spline;
    public List<InstantiableItem> m_ItemsToInstantiate = [];
    public Method m_Method = Method.SpacingDistance;
    public Space m_Space = Space.Spline;
    public Vector2 m_Spacing = new(1, 1);
    public AlignAxis m_Up = AlignAxis.YAxis;
    public AlignAxis m_Forward = AlignAxis.ZAxis;
    public Vector3Offset m_PositionOffset = new();
    public Vector3Offset m_RotationOffset = new();
    public Vector3Offset m_ScaleOffset = new();
    public List<GameObject> m_Instances = [];
    public bool m_AutoRefresh = true;
    public float m_MaxProbability = 1;
    public int m_Seed;

    private bool m_InstancesCacheDirty;
    private InstantiableItem? m_CurrentItem;
    private bool m_SplineDirty;

    private static readonly Vector3[] m_AlignAxisToVector =
        [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(-1, 0, 0), new(0, -1, 0), new(0, 0, -1)];
#pragma warning restore IDE1006

    private readonly List<float> _placed = [];
    private bool _boundWarned;

    /// <summary>
    /// The most instances one placement makes. Splines and spacings come from scenes and scripts unchecked, and a long
    /// spline at the least spacing asks for about ten instances a unit: past this bound one placement would hold the
    /// frame for seconds and take gigabytes.
    /// </summary>
    internal const int MaxInstances = 10_000;

    internal static readonly string BoundReason =
        $"The spline asks for more than {MaxInstances} instances: placing stops at {MaxInstances}";

    public SplineContainer? Spline { get => m_Spline; set => m_Spline = value; }
    public Method InstantiateMethod { get => m_Method; set => m_Method = value; }
    public Space CoordinateSpace { get => m_Space; set => m_Space = value; }
    public AlignAxis UpAxis { get => m_Up; set => m_Up = value; }

    /// <summary>Never below 0.1; the maximum follows the rules of <see cref="ValidateSpacing"/>.</summary>
    public float MinSpacing
    {
        get => m_Spacing.x;
        set
        {
            m_Spacing = new Vector2(value, m_Spacing.y);
            ValidateSpacing();
        }
    }

    public float MaxSpacing
    {
        get => m_Spacing.y;
        set
        {
            m_Spacing = new Vector2(m_Spacing.x, value);
            ValidateSpacing();
        }
    }

    /// <summary>An axis along the up axis (or against it) moves on to the next axis in the order X, Y, Z, −X, −Y, −Z.</summary>
    public AlignAxis ForwardAxis
    {
        get => m_Forward;
        set => m_Forward = value == m_Up || (int)value == ((int)m_Up + 3) % 6 ? (AlignAxis)(((int)value + 1) % 6) : value;
    }

    public Vector3 MinPositionOffset { get => m_PositionOffset.min; set => SetOffsetRange(m_PositionOffset, value, m_PositionOffset.max); }
    public Vector3 MaxPositionOffset { get => m_PositionOffset.max; set => SetOffsetRange(m_PositionOffset, m_PositionOffset.min, value); }
    public Vector3 MinRotationOffset { get => m_RotationOffset.min; set => SetOffsetRange(m_RotationOffset, value, m_RotationOffset.max); }
    public Vector3 MaxRotationOffset { get => m_RotationOffset.max; set => SetOffsetRange(m_RotationOffset, m_RotationOffset.min, value); }
    public Vector3 MinScaleOffset { get => m_ScaleOffset.min; set => SetOffsetRange(m_ScaleOffset, value, m_ScaleOffset.max); }
    public Vector3 MaxScaleOffset { get => m_ScaleOffset.max; set => SetOffsetRange(m_ScaleOffset, m_ScaleOffset.min, value); }

    public OffsetSpace PositionSpace { get => m_PositionOffset.space; set => SetOffsetSpace(m_PositionOffset, value); }
    public OffsetSpace RotationSpace { get => m_RotationOffset.space; set => SetOffsetSpace(m_RotationOffset, value); }
    public OffsetSpace ScaleSpace { get => m_ScaleOffset.space; set => SetOffsetSpace(m_ScaleOffset, value); }

#pragma warning disable IDE1006 // the tool's names
    public float maxProbability
    {
        get => m_MaxProbability;
        set
        {
            if (m_MaxProbability == value) return;
            m_MaxProbability = value;
            m_InstancesCacheDirty = true;
        }
    }

    public int seed
    {
        get => m_Seed;
        set
        {
            m_Seed = value;
            m_InstancesCacheDirty = true;
            SeededRandom.InitState(m_Seed);
        }
    }

    public IReadOnlyList<GameObject> instances => m_Instances;
#pragma warning restore IDE1006

    /// <summary>Updates the instances at once when <paramref name="spline"/> is this one's and it follows changes.</summary>
    public void SetSplineDirty(SplineContainer spline)
    {
        if (ReferenceEquals(spline, m_Spline) && m_AutoRefresh) UpdateInstances();
    }

    /// <summary>Destroys every instance.</summary>
    public void Clear()
    {
        SetDirty();
        ClearCache();
    }

    public void SetDirty() => m_InstancesCacheDirty = true;

    public void Randomize()
    {
        seed = SeededRandom.Range(int.MinValue, int.MaxValue);
        m_SplineDirty = true;
    }

    /// <summary>The editor's check after an edit: spacing, the offsets' order and the summed probability.</summary>
    public void OnEditorValidate()
    {
        ValidateSpacing();
        m_SplineDirty = m_AutoRefresh;
        foreach (var offset in new[] { m_PositionOffset, m_RotationOffset, m_ScaleOffset }) SetOffsetRange(offset, offset.min, offset.max);
        float sum = m_ItemsToInstantiate.Where(i => i.Prefab is not null).Sum(i => i.Probability);
        if (sum != m_MaxProbability)
        {
            m_MaxProbability = sum;
            m_InstancesCacheDirty = true;
        }
    }

    private void OnEnabled()
    {
        if (m_Seed == 0) m_Seed = InstanceId;
        KilnEngine.Splines.Spline.Changed += OnSplineChanged;
    }

    private void OnDisabled() => KilnEngine.Splines.Spline.Changed -= OnSplineChanged;

    // A scene builds its splines without raising a change: place once at start, as an edit would.
    private void OnStart() => m_SplineDirty = true;

    private void OnUpdate()
    {
        if (m_SplineDirty) UpdateInstances();
    }

    private void OnDestroyed()
    {
        KilnEngine.Splines.Spline.Changed -= OnSplineChanged;
        foreach (var instance in m_Instances)
            if (IsAlive(instance)) instance.HideFlags = HideFlags.None;
    }

    private void OnSplineChanged(KilnEngine.Splines.Spline spline)
    {
        if (m_Spline is not null && ReferenceEquals(spline, m_Spline.Spline)) m_SplineDirty = m_AutoRefresh;
    }

    /// <summary>
    /// The stored spacing as placement reads it: at least the least spacing, the max not below the min (not a number only
    /// in straight-line mode, where it stands for the item's own size).
    /// </summary>
    private (float Min, float Max) UsableSpacing()
    {
        float min = m_Spacing.x >= 0.1f ? m_Spacing.x : 0.1f, max = m_Spacing.y;
        if (float.IsNaN(max)) return (min, m_Method == Method.LinearDistance ? max : min);
        return (min, float.Max(max, min));
    }

    /// <summary>Min at least 0.1; in straight-line mode the max equals the min unless it is NaN (the item's own size).</summary>
    private void ValidateSpacing()
    {
        float min = float.Max(m_Spacing.x, 0.1f), max = m_Spacing.y;
        if (m_Method == Method.LinearDistance)
        {
            if (!float.IsNaN(max)) max = min;
        }
        else
        {
            max = float.IsNaN(max) ? min : float.Max(max, 0.1f);
            if (min > max) max = min;
        }
        m_Spacing = new Vector2(min, max);
    }

    private void SetOffsetRange(Vector3Offset offset, Vector3 min, Vector3 max)
    {
        offset.min = min;
        offset.max = Vector3.Max(min, max);
        if (offset.max.magnitude > 0) offset.setup |= Vector3Offset.Setup.HasOffset;
        else offset.setup &= ~Vector3Offset.Setup.HasOffset;
    }

    private void SetOffsetSpace(Vector3Offset offset, OffsetSpace space)
    {
        offset.space = space;
        if ((int)space != (int)m_Space) offset.setup |= Vector3Offset.Setup.HasCustomSpace;
        else offset.setup &= ~Vector3Offset.Setup.HasCustomSpace;
    }

    private void ClearCache()
    {
        if (!m_InstancesCacheDirty && m_Instances.Any(i => !IsAlive(i))) m_InstancesCacheDirty = true;
        if (!m_InstancesCacheDirty) return;
        for (int i = m_Instances.Count - 1; i >= 0; i--)
            if (IsAlive(m_Instances[i])) DestroyImmediate(m_Instances[i]);
        m_Instances.Clear();
        m_InstancesCacheDirty = false;
    }

    /// <summary>The first item whose running sum of probabilities passes a draw in [0, the sum); item 0 when none does.</summary>
    private int GetPrefabIndex()
    {
        if (m_ItemsToInstantiate.Count == 1) return 0;
        float r = SeededRandom.Range(0f, m_MaxProbability);
        float sum = 0;
        for (int i = 0; i < m_ItemsToInstantiate.Count; i++)
        {
            if (m_ItemsToInstantiate[i].Prefab is null) continue;
            sum += m_ItemsToInstantiate[i].Probability;
            if (r < sum) return i;
        }
        return 0;
    }
}
