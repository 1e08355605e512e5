using KilnEngine;
using KilnEngine.UI;

namespace UIPrym;

/// <summary>
/// The base of the linear groups whose gaps come one by one from a list (entry i: the gap after child i), the
/// uniform spacing filling every gap the list does not cover.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroupPRYM : LinearLayoutGroup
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

    protected override float GetGapAfter(int i) => GetSpacing(i);

    protected override bool ControlsChildSize(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    protected override bool ExpandsChildren(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
}
