/*
 * Sets a rect transform's width and height from what its layout elements ask for. Each layout pass
 * hands its axis to HandleSelfFitting, while property changes, enabling and resizing only request
 * a new layout through SetDirty.
 */
namespace KilnEngine.UI;

/// <summary>Sizes its own rect transform to the min or preferred size of its layout elements.</summary>
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]

    private FitMode m_HorizontalFit = FitMode.Unconstrained;
    [SerializedField]
    private FitMode m_VerticalFit = FitMode.Unconstrained;

    public FitMode horizontalFit { get => m_HorizontalFit; set { if (m_HorizontalFit != value) { m_HorizontalFit = value; SetDirty(); } } }
    public FitMode verticalFit { get => m_VerticalFit; set { if (m_VerticalFit != value) { m_VerticalFit = value; SetDirty(); } } }

    public virtual void SetLayoutHorizontal() => HandleSelfFitting(0);
    public virtual void SetLayoutVertical() => HandleSelfFitting(1);

    /// <summary>
    /// Axis 0 is the width and 1 the height. An unconstrained axis is left untouched, so its size
    /// can be set elsewhere.
    /// </summary>
    private void HandleSelfFitting(int axis)
    {
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained) return;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rectTransform, axis) : LayoutUtility.GetPreferredSize(rectTransform, axis);
        rectTransform.SetSizeWithCurrentAnchors(axis, size);
    }

    /// <summary>
    /// An inactive object requests nothing, but its setters have stored the new modes, and
    /// OnEnabled makes the request later.
    /// </summary>
    protected void SetDirty()
    {
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnabled() => SetDirty();
    protected override void OnRectResized() => SetDirty();
}
