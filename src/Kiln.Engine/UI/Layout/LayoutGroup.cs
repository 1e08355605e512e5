namespace KilnEngine.UI;

/// <summary>
/// The base of layout groups: padding and child alignment, the children it lays out, the totals it reports to
/// its own parent, and the placement of a child along an axis. The layout pass calls, in order, horizontal
/// input, vertical input, horizontal placement, vertical placement.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> _rectChildren = [];
    private Vector2 _totalMinSize;
    private Vector2 _totalPreferredSize;
    private Vector2 _totalFlexibleSize;
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]
    private RectOffset m_Padding = new();
    [SerializedField]
    private TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;

    public RectOffset padding { get => m_Padding; set => SetProperty(ref m_Padding, value); }
    public TextAnchor childAlignment { get => m_ChildAlignment; set => SetProperty(ref m_ChildAlignment, value); }

    /// <summary>The laid-out children, collected by the horizontal input pass: active and not ignoring layout.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        foreach (var child in UIComponents.Children(rectTransform))
        {
            if (child is not RectTransform rect || !child.gameObject.activeInHierarchy) continue;
            bool ignored = UIComponents.Of<ILayoutIgnorer>(child.gameObject).Any(i => (i is not Behaviour b || b.isActiveAndEnabled) && i.ignoreLayout);
            if (!ignored) _rectChildren.Add(rect);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float minWidth => GetTotalMinSize(0);
    public virtual float preferredWidth => GetTotalPreferredSize(0);
    public virtual float flexibleWidth => GetTotalFlexibleSize(0);
    public virtual float minHeight => GetTotalMinSize(1);
    public virtual float preferredHeight => GetTotalPreferredSize(1);
    public virtual float flexibleHeight => GetTotalFlexibleSize(1);
    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => UIAxis.Get(_totalMinSize, axis);
    protected float GetTotalPreferredSize(int axis) => UIAxis.Get(_totalPreferredSize, axis);
    protected float GetTotalFlexibleSize(int axis) => UIAxis.Get(_totalFlexibleSize, axis);

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMinSize = UIAxis.With(_totalMinSize, axis, totalMin);
        _totalPreferredSize = UIAxis.With(_totalPreferredSize, axis, totalPreferred);
        _totalFlexibleSize = UIAxis.With(_totalFlexibleSize, axis, totalFlexible);
    }

    /// <summary>The child alignment's fraction on an axis: 0, 0.5 or 1 (on axis 1, 0 is the top).</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        var (x, y) = TextGenerator.AlignmentFractions(childAlignment);
        return axis == 0 ? x : y;
    }

    /// <summary>Leading padding plus the share of the surplus space the alignment gives on the axis.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float requiredSpace = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = UIAxis.Get(rectTransform.rect.size, axis);
        float surplus = available - requiredSpace;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Moves the child's leading edge (left, or top on axis 1) to <paramref name="pos"/> from the group's leading edge.</summary>
    protected void SetChildAlongAxis(RectTransform? rect, int axis, float pos)
    {
        if (rect is null) return;
        SetChildAlongAxis(rect, axis, pos, UIAxis.Get(rect.sizeDelta, axis));
    }

    /// <summary>Places the child's leading edge at <paramref name="pos"/> and sets its size on the axis.</summary>
    protected void SetChildAlongAxis(RectTransform? rect, int axis, float pos, float size)
    {
        if (rect is null) return;
        // The child is anchored to the group's top-left corner on the axis, so positions count from there.
        float anchor = axis == 0 ? 0 : 1;
        rect.anchorMin = UIAxis.With(rect.anchorMin, axis, anchor);
        rect.anchorMax = UIAxis.With(rect.anchorMax, axis, anchor);
        rect.sizeDelta = UIAxis.With(rect.sizeDelta, axis, size);
        float pivot = UIAxis.Get(rect.pivot, axis);
        float anchored = axis == 0 ? pos + size * pivot : -pos - size * (1 - pivot);
        rect.anchoredPosition = UIAxis.With(rect.anchoredPosition, axis, anchored);
    }

    /// <summary>
    /// The first placement pass of a grid: every child anchored at the group's top-left corner with the cell size;
    /// the positions wait for the second pass, which needs both axes' counts.
    /// </summary>
    protected void AnchorCellsAtTopLeft(Vector2 cellSize)
    {
        foreach (var child in _rectChildren)
        {
            child.anchorMin = new Vector2(0, 1);
            child.anchorMax = new Vector2(0, 1);
            child.sizeDelta = cellSize;
        }
    }

    /// <summary>Stores a setting and marks the layout for rebuild when the value changed.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    protected void SetDirty()
    {
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    private int _childSignature;

    protected override void OnEnabled()
    {
        UIRegistry.EnsureWorld();
        UIRegistry.LayoutGroups.Add(this);
        _childSignature = ChildSignature();
        SetDirty();
    }

    protected override void OnDisabled()
    {
        UIRegistry.LayoutGroups.Remove(this);
        if (EngineObject.IsAlive(gameObject)) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>Marks the layout when a child was activated, deactivated, added, removed or moved since the last look.</summary>
    internal void CheckChildrenChanged()
    {
        int signature = ChildSignature();
        if (signature == _childSignature) return;
        _childSignature = signature;
        SetDirty();
    }

    private int ChildSignature()
    {
        var hash = new HashCode();
        foreach (var child in UIComponents.Children(transform))
        {
            hash.Add(child.InstanceId);
            hash.Add(child.gameObject.activeSelf);
        }
        return hash.ToHashCode();
    }

    protected override void OnRectResized() => SetDirty();

    protected override void OnChildrenChanged() => SetDirty();
}
