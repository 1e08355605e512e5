/*
 * Answers the questions LinearLayoutGroup asks while it sums and places children: the gap, the
 * size control, the expansion, the scale and the order. The base asks again in both the input and
 * the placement pass, so a setting must not change between them. Property setters go through
 * SetProperty, which marks the layout for rebuild only when the value differs. The direction is
 * left to the subclass.
 */
namespace KilnEngine.UI;

/// <summary>
/// The base of the linear groups: children in a row (horizontal) or a column (vertical), with spacing,
/// optional control of the children's sizes, forced expansion into spare space, and use of child scale.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LinearLayoutGroup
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

    /// <summary>
    /// The base adds this after each child and takes the last one back, so three children at
    /// spacing 10 add 20.
    /// </summary>
    protected override float GetGapAfter(int i) => spacing;

    /// <summary>
    /// When false, the base uses the child's sizeDelta as both min and preferred size, with
    /// flexible 0.
    /// </summary>
    protected override bool ControlsChildSize(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    protected override bool ExpandsChildren(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    /// <summary>
    /// With scaling on, a child 100 wide at localScale.x 0.5 takes up 50 of the row; its sizeDelta
    /// stays 100.
    /// </summary>
    protected override float ChildScale(RectTransform child, int axis) =>
        !(axis == 0 ? childScaleWidth : childScaleHeight) ? 1 : axis == 0 ? child.localScale.x : child.localScale.y;

    /// <summary>
    /// Changes only which child is picked next along the group's direction; placement across it is
    /// unaffected.
    /// </summary>
    protected override bool ArrangesInReverse => reverseArrangement;
}
