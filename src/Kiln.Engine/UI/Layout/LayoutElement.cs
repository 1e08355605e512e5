namespace KilnEngine.UI;

/// <summary>Overrides the layout sizes of its object; -1 leaves a size to the other elements.</summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    private int _layoutPriority = 1;

    public virtual bool ignoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public virtual float minWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public virtual float minHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public virtual float preferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public virtual float preferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public virtual float flexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public virtual float flexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    public virtual int layoutPriority { get => _layoutPriority; set => Set(ref _layoutPriority, value); }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    protected void SetDirty()
    {
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    protected override void OnEnabled() => SetDirty();

    protected override void OnDisabled()
    {
        if (EngineObject.IsAlive(gameObject)) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
