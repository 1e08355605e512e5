/*
 * Holds fixed sizes that LayoutUtility reads when a parent group measures this object. Setters
 * pass through Set, which stores a changed value and asks LayoutRebuilder for a new pass. Enabling
 * and disabling ask for one too, since LayoutUtility skips inactive elements.
 */
namespace KilnEngine.UI;

/// <summary>Overrides the layout sizes of its object; -1 leaves a size to the other elements.</summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField] private bool m_IgnoreLayout;
    [SerializedField] private float m_MinWidth = -1;
    [SerializedField] private float m_MinHeight = -1;
    [SerializedField] private float m_PreferredWidth = -1;
    [SerializedField] private float m_PreferredHeight = -1;
    [SerializedField] private float m_FlexibleWidth = -1;
    [SerializedField] private float m_FlexibleHeight = -1;
    /// <summary>
    /// Outranks the 0 that LayoutGroup reports, so a size set here replaces the total of a group on
    /// the same object.
    /// </summary>
    [SerializedField] private int m_LayoutPriority = 1;

    public virtual bool ignoreLayout { get => m_IgnoreLayout; set => Set(ref m_IgnoreLayout, value); }
    public virtual float minWidth { get => m_MinWidth; set => Set(ref m_MinWidth, value); }
    public virtual float minHeight { get => m_MinHeight; set => Set(ref m_MinHeight, value); }
    public virtual float preferredWidth { get => m_PreferredWidth; set => Set(ref m_PreferredWidth, value); }
    public virtual float preferredHeight { get => m_PreferredHeight; set => Set(ref m_PreferredHeight, value); }
    public virtual float flexibleWidth { get => m_FlexibleWidth; set => Set(ref m_FlexibleWidth, value); }
    public virtual float flexibleHeight { get => m_FlexibleHeight; set => Set(ref m_FlexibleHeight, value); }
    public virtual int layoutPriority { get => m_LayoutPriority; set => Set(ref m_LayoutPriority, value); }

    /// <summary>
    /// Nothing to compute in either input pass: the sizes are stored values, ready to be read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    protected void SetDirty()
    {
        // A change made while inactive is stored without a mark; OnEnabled requests the pass
        // later.
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    private void Set<T>(ref T field, T value)
    {
        // Equal values return early, so assigning the same size every frame queues no rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    protected override void OnEnabled() => SetDirty();

    protected override void OnDisabled()
    {
        // Marks directly because SetDirty does nothing once the component counts as inactive, yet
        // the parent must still be laid out without these sizes.
        if (EngineObject.IsAlive(gameObject)) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
