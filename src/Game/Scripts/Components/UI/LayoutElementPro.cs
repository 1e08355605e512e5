using KilnEngine;
using KilnEngine.UI;

/// <summary>
/// A layout element whose minimum and preferred width and height can each be switched off, left as set, or taken
/// from a chosen child or a referenced element; it lays out again whenever the element it follows changes size.
/// </summary>
public class LayoutElementPro : LayoutElement
{
    public enum EnableType { Disable = 0, Value = 1, ChildRect = 2, Reference = 3 }

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    public EnableType minWidthEnable = EnableType.Disable;
    public EnableType minHeightEnable = EnableType.Disable;
    public EnableType preferredWidthEnable = EnableType.Disable;
    public EnableType preferredHeightEnable = EnableType.Disable;
    public int childIndex;
    public RectTransform? reference;
    public RectTransform? childReference;

    [NonSerialized]
    public SignalAction? onTargetDimensionsChanged;
#pragma warning restore IDE1006

    public float MinWidth => SizeFrom(minWidthEnable, minWidth, e => e.minWidth, r => r.rect.width);
    public float MinHeight => SizeFrom(minHeightEnable, minHeight, e => e.minHeight, r => r.rect.height);
    public float PreferredWidth => SizeFrom(preferredWidthEnable, preferredWidth, e => e.preferredWidth, r => r.rect.width);
    public float PreferredHeight => SizeFrom(preferredHeightEnable, preferredHeight, e => e.preferredHeight, r => r.rect.height);

#pragma warning disable IDE1006 // the names screen templates and tools use
    public bool referChild => Any(EnableType.ChildRect);
    public bool referOther => Any(EnableType.Reference);
#pragma warning restore IDE1006

    public override void CalculateLayoutInputHorizontal()
    {
        // The followed elements lay out first, so that their sizes are current.
        if (childReference is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(childReference);
        if (reference is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(reference);
        minWidth = MinWidth;
        preferredWidth = PreferredWidth;
        base.CalculateLayoutInputHorizontal();
    }

    public override void CalculateLayoutInputVertical()
    {
        minHeight = MinHeight;
        preferredHeight = PreferredHeight;
        base.CalculateLayoutInputVertical();
    }

    /// <summary>Puts this element's listener on the size notifier of <paramref name="target"/>, adding a notifier when it has none.</summary>
    public void SetupTargetDimensionsChanged(RectTransform? target)
    {
        if (target is null || onTargetDimensionsChanged is null) return;
        var notifier = target.GetComponent<DimensionsChange>() ?? target.gameObject.AddComponent<DimensionsChange>();
        // One listener per followed element: enabling again does not stack notifications.
        notifier.OnDimensionsChange.RemoveListener(onTargetDimensionsChanged);
        notifier.OnDimensionsChange.AddListener(onTargetDimensionsChanged);
    }

    public void OnTargetDimensionsChanged() => SetDirty();

    protected override void OnCreated()
    {
        base.OnCreated();
        onTargetDimensionsChanged = OnTargetDimensionsChanged;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (referChild)
        {
            // With too few children the kept child stays followed.
            if (transform.childCount > childIndex) childReference = transform.GetChild(childIndex) as RectTransform;
            SetupTargetDimensionsChanged(childReference);
            SetDirty();
        }
        if (referOther)
        {
            SetupTargetDimensionsChanged(reference);
            SetDirty();
        }
    }

    /// <summary>A disabled or destroyed element no longer hears of the sizes it followed.</summary>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        RemoveListener(reference);
        RemoveListener(childReference);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        RemoveListener(reference);
        RemoveListener(childReference);
    }

    protected override void OnChildrenChanged()
    {
        base.OnChildrenChanged();
        if (!referChild) return;
        SetDirty();
        var child = transform.childCount > childIndex ? transform.GetChild(childIndex) as RectTransform : null;
        if (ReferenceEquals(child, childReference)) return;
        RemoveListener(childReference);
        childReference = child;
        SetupTargetDimensionsChanged(child);
    }

    private void RemoveListener(RectTransform? target)
    {
        if (target is null || !EngineObject.IsAlive(target) || onTargetDimensionsChanged is null) return;
        target.GetComponent<DimensionsChange>()?.OnDimensionsChange.RemoveListener(onTargetDimensionsChanged);
    }

    private float SizeFrom(EnableType source, float own, Func<LayoutElement, float> elementSize, Func<RectTransform, float> rectSize)
    {
        var followed = source switch
        {
            EnableType.Disable => null,
            EnableType.Value => null,
            EnableType.ChildRect => childReference,
            EnableType.Reference => reference,
            _ => null,
        };
        if (source == EnableType.Value) return own;
        if (followed is null || !EngineObject.IsAlive(followed)) return -1;
        return followed.GetComponent<LayoutElement>() is { } element ? elementSize(element) : rectSize(followed);
    }

    private bool Any(EnableType source) =>
        minWidthEnable == source || minHeightEnable == source || preferredWidthEnable == source || preferredHeightEnable == source;
}
