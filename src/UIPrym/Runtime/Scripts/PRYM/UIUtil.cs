using KilnEngine;

namespace UIPrym;

/// <summary>Re-expresses a rect's placement for other anchors without moving it on screen.</summary>
public static class UIUtil
{
    /// <summary>
    /// The world points of the anchors <paramref name="anchor_min"/> and <paramref name="anchor_max"/> (the rect's own
    /// when left out) in the parent's rect; none without a parent.
    /// </summary>
#pragma warning disable IDE1006 // the package's parameter names
    public static (Vector3 Min, Vector3 Max)? GetAnchorsWorldPosition(RectTransform rtf, Vector2? anchor_min = null, Vector2? anchor_max = null)
    {
        if (rtf.parent is not RectTransform parent) return null;
        var corners = parent.GetWorldCorners();
        Vector3 p0 = corners[0], p2 = corners[2];
        var min = anchor_min ?? rtf.anchorMin;
        var max = anchor_max ?? rtf.anchorMax;
        return (At(p0, p2, min), At(p0, p2, max));
    }

    /// <summary>
    /// Keeps the rect where it is while its offsets are read against the anchors <paramref name="anchor_min"/> and
    /// <paramref name="anchor_max"/> (the anchors themselves are not changed).
    /// </summary>
    public static void StayPosition(RectTransform rtf, Vector2 anchor_min, Vector2 anchor_max)
    {
        if (GetAnchorsWorldPosition(rtf, anchor_min, anchor_max) is not var (a0, a1)) return;
        var pivot = Clamp01(rtf.pivot);
        var reference = At(a0, a1, pivot);
        var corners = rtf.GetWorldCorners();
        rtf.anchoredPosition = ToParent(rtf, rtf.position - reference);
        rtf.sizeDelta = ToParent(rtf, (corners[2] - a1) - (corners[0] - a0));
    }
#pragma warning restore IDE1006

    /// <summary>Moves the rect's anchored position so that its point at <paramref name="pivot"/> stays where it is on screen.</summary>
    public static void StayPosition(RectTransform rtf, Vector2 pivot)
    {
        if (GetAnchorsWorldPosition(rtf) is not var (a0, a1)) return;
        var p = Clamp01(pivot);
        var corners = rtf.GetWorldCorners();
        rtf.anchoredPosition = ToParent(rtf, At(corners[0], corners[2], p) - At(a0, a1, p));
    }

    private static Vector3 At(Vector3 from, Vector3 to, Vector2 fraction) =>
        new(from.x + (to.x - from.x) * fraction.x, from.y + (to.y - from.y) * fraction.y, from.z);

    private static Vector2 Clamp01(Vector2 v) => new(KilnMath.Clamp01(v.x), KilnMath.Clamp01(v.y));

    /// <summary>A world difference in the parent's units, which offsets are counted in (the same under a scale of one).</summary>
    private static Vector2 ToParent(RectTransform rtf, Vector3 worldDelta)
    {
        var local = rtf.parent is { } parent ? parent.InverseTransformVector(worldDelta) : worldDelta;
        return new Vector2(local.x, local.y);
    }
}
