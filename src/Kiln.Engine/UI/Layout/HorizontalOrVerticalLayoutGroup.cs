namespace KilnEngine.UI;

/// <summary>
/// The base of the linear groups: children in a row (horizontal) or a column (vertical), with spacing,
/// optional control of the children's sizes, forced expansion into spare space, and use of child scale.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]
    private float m_Spacing;
    [SerializedField]
    private bool m_ChildForceExpandWidth = true;
    [SerializedField]
    private bool m_ChildForceExpandHeight = true;
    [SerializedField]
    private bool m_ChildControlWidth = true;
    [SerializedField]
    private bool m_ChildControlHeight = true;
    [SerializedField]
    private bool m_ChildScaleWidth;
    [SerializedField]
    private bool m_ChildScaleHeight;
    [SerializedField]
    private bool m_ReverseArrangement;

    public float spacing { get => m_Spacing; set => SetProperty(ref m_Spacing, value); }
    public bool childForceExpandWidth { get => m_ChildForceExpandWidth; set => SetProperty(ref m_ChildForceExpandWidth, value); }
    public bool childForceExpandHeight { get => m_ChildForceExpandHeight; set => SetProperty(ref m_ChildForceExpandHeight, value); }
    public bool childControlWidth { get => m_ChildControlWidth; set => SetProperty(ref m_ChildControlWidth, value); }
    public bool childControlHeight { get => m_ChildControlHeight; set => SetProperty(ref m_ChildControlHeight, value); }
    public bool childScaleWidth { get => m_ChildScaleWidth; set => SetProperty(ref m_ChildScaleWidth, value); }
    public bool childScaleHeight { get => m_ChildScaleHeight; set => SetProperty(ref m_ChildScaleHeight, value); }
    public bool reverseArrangement { get => m_ReverseArrangement; set => SetProperty(ref m_ReverseArrangement, value); }

    /// <summary>Reports the totals of an axis: summed along the group's direction, the largest child across it.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        bool alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (useScale)
            {
                float scale = ScaleOnAxis(child, axis);
                min *= scale;
                preferred *= scale;
                flexible *= scale;
            }
            if (alongOtherAxis)
            {
                totalMin = float.Max(min + combinedPadding, totalMin);
                totalPreferred = float.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = float.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        totalPreferred = float.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Places the children on an axis from the totals the input pass reported.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = UIAxis.Get(rectTransform.rect.size, axis);
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool useScale = axis == 0 ? childScaleWidth : childScaleHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = rectChildren.Count;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            foreach (var child in rectChildren)
            {
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scale = useScale ? ScaleOnAxis(child, axis) : 1;
                float required = KilnMath.Clamp(innerSize, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required * scale);
                if (controlSize) SetChildAlongAxisWithScale(child, axis, start, required, scale);
                else SetChildAlongAxisWithScale(child, axis, start + (required - UIAxis.Get(child.sizeDelta, axis)) * alignment, null, scale);
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexibleMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (GetTotalFlexibleSize(axis) > 0)
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = KilnMath.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int k = 0; k < count; k++)
        {
            var child = rectChildren[reverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = useScale ? ScaleOnAxis(child, axis) : 1;
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (controlSize) SetChildAlongAxisWithScale(child, axis, pos, childSize, scale);
            else SetChildAlongAxisWithScale(child, axis, pos + (childSize - UIAxis.Get(child.sizeDelta, axis)) * alignment, null, scale);
            pos += childSize * scale + spacing;
        }
    }

    /// <summary>A child's min, preferred and flexible size on an axis as the group sees it.</summary>
    protected void GetChildSizes(RectTransform child, int axis, bool controlSize, bool childForceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = UIAxis.Get(child.sizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (childForceExpand) flexible = float.Max(flexible, 1);
    }

    private void SetChildAlongAxisWithScale(RectTransform child, int axis, float pos, float? size, float scale)
    {
        // A scaled child occupies size × scale; its own size stays unscaled.
        float own = size ?? UIAxis.Get(child.sizeDelta, axis);
        if (scale != 1)
        {
            float pivot = UIAxis.Get(child.pivot, axis);
            pos += own * (scale - 1) * (axis == 0 ? pivot : 1 - pivot);
        }
        SetChildAlongAxis(child, axis, pos, own);
    }

    private static float ScaleOnAxis(RectTransform child, int axis) => axis == 0 ? child.localScale.x : child.localScale.y;
}
