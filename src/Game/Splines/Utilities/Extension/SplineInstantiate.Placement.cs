using KilnEngine;
using KilnEngine.Rendering;

namespace PRYM.Graphics.Splines;

public partial class SplineInstantiate
{
    /// <summary>Places the instances again along the spline from the seed.</summary>
    public void UpdateInstances()
    {
        ClearCache();
        if (m_Spline is null)
        {
            m_Spline = GetComponent<KilnEngine.Splines.SplineContainer>();
            return;
        }
        if (m_ItemsToInstantiate.Count == 0) return;

        float length = m_Spline.CalculateLength();
        SeededRandom.InitState(m_Seed);
        // A scene stores its spacing unchecked: a spacing of 0 or less would never move on along the spline.
        var (least, most) = UsableSpacing();
        float spacing = SeededRandom.Range(least, most);
        bool closed = m_Spline.Spline.Closed;

        float p = 0;
        if (m_Method == Method.InstanceCount && spacing <= 1) p = (int)spacing == 1 ? length / 2 : length + 1;
        // A spline without length (one knot, or all in one place) has nowhere to put anything.
        if (!(length > 0)) p = float.PositiveInfinity;
        // A count places one instance more than it has divisions.
        int divisions = (int)spacing - 1 + (closed ? 1 : 0);
        if (m_Method == Method.InstanceCount && spacing > 1 && divisions >= MaxInstances && p <= length)
        {
            WarnOfBound();
            divisions = MaxInstances - 1;
        }
        _placed.Clear();
        int steps = 0;
        while (p <= length)
        {
            if (_placed.Count >= MaxInstances)
            {
                WarnOfBound();
                break;
            }
            m_CurrentItem = m_ItemsToInstantiate[GetPrefabIndex()];
            if (m_CurrentItem.Prefab is not { } prefab) return;
            int i = _placed.Count;
            if (i >= m_Instances.Count)
            {
                var made = Instantiate(prefab, transform);
                made.HideFlags |= HideFlags.HideInHierarchy;
                m_Instances.Add(made);
            }
            var instance = m_Instances[i].transform;
            instance.localPosition = prefab.transform.localPosition;
            instance.localRotation = prefab.transform.localRotation;
            instance.localScale = prefab.transform.localScale;
            _placed.Add(length > 0 ? p / length : 0);

            float before = p;
            switch (m_Method)
            {
                case Method.InstanceCount:
                    if (spacing <= 1)
                    {
                        p += length;
                    }
                    else
                    {
                        // Each position from its index, the last exactly at the end: summed steps drift, and a sum
                        // that ends just short of the end would place one more instance next to it.
                        steps++;
                        p = steps < divisions ? length * steps / divisions : steps == int.Max(divisions, 1) ? length : length + 1;
                    }
                    break;
                case Method.SpacingDistance:
                    p += SeededRandom.Range(least, most);
                    break;
                default:
                    float distance = float.IsNaN(most) ? SizeAlongForward(prefab) : SeededRandom.Range(least, most);
                    // A template without size would never move the position on: step by the least spacing instead.
                    if (!(distance > 0)) distance = 0.1f;
                    KilnEngine.Splines.SplineUtility.GetPointAtLinearDistance(m_Spline, _placed[^1], distance, out float next);
                    p = next < 1 ? length * next : length + 1;
                    break;
            }
            // A step too small for the float to register (a huge count on a long spline) would place for ever.
            if (!(p > before)) break;
        }

        for (int i = m_Instances.Count - 1; i >= _placed.Count; i--)
        {
            if (IsAlive(m_Instances[i])) DestroyImmediate(m_Instances[i]);
            m_Instances.RemoveAt(i);
        }

        for (int i = 0; i < _placed.Count; i++) Orient(m_Instances[i].transform, i);
        m_SplineDirty = false;
    }

    /// <summary>Says once per tool why its placement stopped short of the spline's end.</summary>
    private void WarnOfBound()
    {
        if (_boundWarned) return;
        _boundWarned = true;
        Log.Warning(BoundReason, this);
    }

    private void Orient(Transform instance, int index)
    {
        float t = _placed[index];
        var position = m_Spline!.EvaluatePosition(t);
        Vector3 forward, up;
        switch (m_Space)
        {
            case Space.Local:
                forward = transform.forward;
                up = transform.up;
                break;
            case Space.World:
                forward = Vector3.forward;
                up = Vector3.up;
                break;
            default:
                forward = m_Method == Method.LinearDistance
                    ? m_Spline.EvaluatePosition(index + 1 < _placed.Count ? _placed[index + 1] : 1) - position
                    : m_Spline.EvaluateTangent(t);
                up = m_Spline.EvaluateUpVector(t);
                break;
        }
        forward = Unit(forward);
        up = Unit(up);
        instance.position = position;
        instance.rotation = Aligned(forward, up);

        if (m_PositionOffset.setup.HasFlag(Vector3Offset.Setup.HasOffset))
        {
            var (side, u, f) = Axes(m_PositionOffset, instance, t, forward, up);
            var o = m_PositionOffset.GetNextOffset();
            instance.position += side * o.x + u * o.y + f * o.z;
        }
        if (m_ScaleOffset.setup.HasFlag(Vector3Offset.Setup.HasOffset))
        {
            var (side, u, f) = Axes(m_ScaleOffset, instance, t, forward, up);
            var o = m_ScaleOffset.GetNextOffset();
            instance.localScale += instance.InverseTransformDirection(side * o.x + u * o.y + f * o.z);
        }
        if (m_RotationOffset.setup.HasFlag(Vector3Offset.Setup.HasOffset))
        {
            var (side, u, f) = Axes(m_RotationOffset, instance, t, forward, up);
            var o = m_RotationOffset.GetNextOffset();
            var turn = Quaternion.AngleAxis(o.x, side) * Quaternion.AngleAxis(o.y, u) * Quaternion.AngleAxis(o.z, f);
            instance.rotation = Aligned(turn * f, turn * u);
        }
    }

    /// <summary>The frame an offset is read in: the instance's own orientation, or its offset's space.</summary>
    private (Vector3 Side, Vector3 Up, Vector3 Forward) Axes(Vector3Offset offset, Transform instance, float t, Vector3 forward, Vector3 up)
    {
        if (offset.setup.HasFlag(Vector3Offset.Setup.HasCustomSpace))
        {
            switch (offset.space)
            {
                case OffsetSpace.Spline:
                    forward = Unit(m_Spline!.EvaluateTangent(t));
                    up = Unit(m_Spline.EvaluateUpVector(t));
                    break;
                case OffsetSpace.Local:
                    forward = transform.forward;
                    up = transform.up;
                    break;
                case OffsetSpace.World:
                    forward = Vector3.forward;
                    up = Vector3.up;
                    break;
                default:
                    forward = instance.forward;
                    up = instance.up;
                    break;
            }
        }
        return (Unit(Vector3.Cross(up, forward)), up, forward);
    }

    /// <summary>Turns the template's chosen forward and up axes onto <paramref name="forward"/> and <paramref name="up"/>.</summary>
    private Quaternion Aligned(Vector3 forward, Vector3 up)
    {
        if (forward == Vector3.zero) return Quaternion.identity;
        var remap = Quaternion.LookRotation(m_AlignAxisToVector[(int)m_Forward], m_AlignAxisToVector[(int)m_Up]);
        return Quaternion.LookRotation(forward, up) * Quaternion.Inverse(remap);
    }

    /// <summary>The template's size along its forward axis: the largest extent of its meshes' bounds, scaled.</summary>
    private float SizeAlongForward(GameObject prefab)
    {
        float size = 0;
        foreach (var filter in prefab.GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.sharedMesh is not { } mesh) continue;
            var scale = filter.transform.worldScale;
            var extent = Vector3.Scale(mesh.bounds.size, scale);
            size = float.Max(size, m_Forward switch
            {
                AlignAxis.ZAxis or AlignAxis.NegativeZAxis => extent.z,
                AlignAxis.YAxis or AlignAxis.NegativeYAxis => extent.y,
                _ => extent.x,
            });
        }
        return size;
    }

    private static Vector3 Unit(Vector3 v) => v.sqrMagnitude <= float.Epsilon ? Vector3.zero : v.normalized;
}
