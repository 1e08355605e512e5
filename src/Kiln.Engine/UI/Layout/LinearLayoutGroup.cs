namespace KilnEngine.UI;

/// <summary>
/// The layout of a row or a column: children summed along the group's direction with a gap after each, the
/// largest child across it, sizes taken from the children (or their stored sizes) and spare space handed to the
/// flexible ones. What a group decides is asked of it: its direction, its gaps, its size settings per axis and,
/// optionally, the children's scale and a reversed order.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>A column (children top to bottom) rather than a row (left to right).</summary>
    protected abstract bool IsVertical { get; }

    /// <summary>The gap after the child at <paramref name="i"/> in layout order, before the next one.</summary>
    protected abstract float GetGapAfter(int i);

    /// <summary>Whether the group sets the children's size on the axis (else they keep their stored size).</summary>
    protected abstract bool ControlsChildSize(int axis);

    /// <summary>Whether every child is at least flexible 1 on the axis, so that it takes a share of spare space.</summary>
    protected abstract bool ExpandsChildren(int axis);

    /// <summary>How much a child's size counts on the axis (1 unless the group uses the children's scale).</summary>
    protected virtual float ChildScale(RectTransform child, int axis) => 1;

    /// <summary>Whether the last child comes first along the group's direction.</summary>
    protected virtual bool ArrangesInReverse => false;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, IsVertical);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, IsVertical);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, IsVertical);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, IsVertical);

    /// <summary>Reports the totals of an axis: summed with the gaps between children along the group, the largest child across it.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = ControlsChildSize(axis);
        bool forceExpand = ExpandsChildren(axis);
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        bool across = isVertical ^ (axis == 1);
        int n = rectChildren.Count;
        for (int i = 0; i < n; i++)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = ChildScale(child, axis);
            min *= scale;
            preferred *= scale;
            flexible *= scale;
            if (across)
            {
                totalMin = float.Max(min + combinedPadding, totalMin);
                totalPreferred = float.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = float.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + GetGapAfter(i);
                totalPreferred += preferred + GetGapAfter(i);
                totalFlexible += flexible;
            }
        }
        // Only the gaps between children count: the one after the last is taken back.
        if (!across && n > 0)
        {
            totalMin -= GetGapAfter(n - 1);
            totalPreferred -= GetGapAfter(n - 1);
        }
        SetLayoutInputForAxis(totalMin, float.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    /// <summary>Places the children on an axis from the totals the input pass reported.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = UIAxis.Get(rectTransform.rect.size, axis);
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = ControlsChildSize(axis);
        bool forceExpand = ExpandsChildren(axis);
        float align = GetAlignmentOnAxis(axis);
        bool across = isVertical ^ (axis == 1);
        int n = rectChildren.Count;

        if (across)
        {
            float inner = size - combinedPadding;
            foreach (var child in rectChildren)
            {
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scale = ChildScale(child, axis);
                float required = KilnMath.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required * scale);
                if (controlSize) SetScaledChildAlongAxis(child, axis, start, required, scale);
                else SetScaledChildAlongAxis(child, axis, start + (required - UIAxis.Get(child.sizeDelta, axis)) * align, null, scale);
            }
            return;
        }

        float totalMin = GetTotalMinSize(axis), totalPreferred = GetTotalPreferredSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float pos = axis == 0 ? padding.left : padding.top;
        if (totalFlexible == 0 && totalPreferred < size) pos = GetStartOffset(axis, totalPreferred - combinedPadding);
        float lerp = totalMin != totalPreferred ? KilnMath.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0;
        float mult = size > totalPreferred && totalFlexible > 0 ? (size - totalPreferred) / totalFlexible : 0;
        for (int i = 0; i < n; i++)
        {
            var child = rectChildren[ArrangesInReverse ? n - 1 - i : i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = ChildScale(child, axis);
            float childSize = min + (preferred - min) * lerp + flexible * mult;
            if (controlSize) SetScaledChildAlongAxis(child, axis, pos, childSize, scale);
            else SetScaledChildAlongAxis(child, axis, pos + (childSize - UIAxis.Get(child.sizeDelta, axis)) * align, null, scale);
            pos += childSize * scale + GetGapAfter(i);
        }
    }

    /// <summary>A child's min, preferred and flexible size on an axis as the group sees it.</summary>
    protected void GetChildSizes(RectTransform child, int axis, bool controlSize, bool childForceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (controlSize)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = UIAxis.Get(child.sizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        if (childForceExpand) flexible = float.Max(flexible, 1);
    }

    /// <summary>Places a child whose size counts <paramref name="scale"/> times; its own size stays unscaled.</summary>
    void SetScaledChildAlongAxis(RectTransform child, int axis, float pos, float? size, float scale)
    {
        float own = size ?? UIAxis.Get(child.sizeDelta, axis);
        if (scale != 1)
        {
            float pivot = UIAxis.Get(child.pivot, axis);
            pos += own * (scale - 1) * (axis == 0 ? pivot : 1 - pivot);
        }
        SetChildAlongAxis(child, axis, pos, own);
    }
}
