using KilnEngine;
using KilnEngine.UI;

namespace UIPrym;

/// <summary>
/// The base of the linear groups whose gaps come one by one from a list (entry i: the gap after child i), the
/// uniform spacing filling every gap the list does not cover.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroupPRYM : LayoutGroup
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField] private float m_Spacing;
    [SerializedField] private List<float>? m_SpacingList = [];
    [SerializedField] private bool m_ChildForceExpandWidth = true;
    [SerializedField] private bool m_ChildForceExpandHeight = true;
    [SerializedField] private bool m_ChildControlWidth = true;
    [SerializedField] private bool m_ChildControlHeight = true;

    public float spacing { get => m_Spacing; set => SetProperty(ref m_Spacing, value); }

    public List<float>? spacingList
    {
        get => m_SpacingList;
        set
        {
            if (ReferenceEquals(m_SpacingList, value)) return;
            m_SpacingList = value;
            SetDirty();
        }
    }

    public bool childForceExpandWidth { get => m_ChildForceExpandWidth; set => SetProperty(ref m_ChildForceExpandWidth, value); }
    public bool childForceExpandHeight { get => m_ChildForceExpandHeight; set => SetProperty(ref m_ChildForceExpandHeight, value); }
    public bool childControlWidth { get => m_ChildControlWidth; set => SetProperty(ref m_ChildControlWidth, value); }
    public bool childControlHeight { get => m_ChildControlHeight; set => SetProperty(ref m_ChildControlHeight, value); }
#pragma warning restore IDE1006

    /// <summary>The gap after child <paramref name="i"/>.</summary>
    protected float GetSpacing(int i) =>
        spacingList is { } list && i >= 0 && i < list.Count ? list[i] : spacing;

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

    /// <summary>Reports an axis's totals: summed with the gaps 0 … n − 2 along the group, the largest child across it.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool across = isVertical ^ (axis == 1);
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        int n = rectChildren.Count;
        for (int i = 0; i < n; i++)
        {
            GetChildSizes(rectChildren[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (across)
            {
                totalMin = float.Max(min + combinedPadding, totalMin);
                totalPreferred = float.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = float.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + GetSpacing(i);
                totalPreferred += preferred + GetSpacing(i);
                totalFlexible += flexible;
            }
        }
        if (!across && n > 0)
        {
            totalMin -= GetSpacing(n - 1);
            totalPreferred -= GetSpacing(n - 1);
        }
        SetLayoutInputForAxis(totalMin, float.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    /// <summary>Places the children on an axis from the totals the input pass reported.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = UIAxis.Get(rectTransform.rect.size, axis);
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float align = GetAlignmentOnAxis(axis);
        bool across = isVertical ^ (axis == 1);

        if (across)
        {
            float inner = size - combinedPadding;
            foreach (var child in rectChildren)
            {
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float required = KilnMath.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - UIAxis.Get(child.sizeDelta, axis)) * align);
            }
            return;
        }

        float totalMin = GetTotalMinSize(axis), totalPreferred = GetTotalPreferredSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float pos = axis == 0 ? padding.left : padding.top;
        if (totalFlexible == 0 && totalPreferred < size) pos = GetStartOffset(axis, totalPreferred - combinedPadding);
        float lerp = totalMin != totalPreferred ? KilnMath.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0;
        float mult = size > totalPreferred && totalFlexible > 0 ? (size - totalPreferred) / totalFlexible : 0;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * lerp + flexible * mult;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - UIAxis.Get(child.sizeDelta, axis)) * align);
            pos += childSize + GetSpacing(i);
        }
    }
}
