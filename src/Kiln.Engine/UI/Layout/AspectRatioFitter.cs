/*
 * Derives a rect transform's height, width or both from a ratio during layout. Property changes,
 * enabling and resizing only mark the layout for rebuild through SetDirty; the sizes are written
 * in SetLayoutVertical, and the horizontal pass does nothing.
 */
namespace KilnEngine.UI;

/// <summary>Keeps its rect transform at an aspect ratio (width / height).</summary>
public class AspectRatioFitter : UIBehaviour, ILayoutSelfController
{
    public enum AspectMode { None = 0, WidthControlsHeight = 1, HeightControlsWidth = 2, FitInParent = 3, EnvelopeParent = 4 }

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]

    private AspectMode m_AspectMode = AspectMode.None;
    [SerializedField]
    private float m_AspectRatio = 1;

    public AspectMode aspectMode { get => m_AspectMode; set { if (m_AspectMode != value) { m_AspectMode = value; SetDirty(); } } }
    public float aspectRatio { get => m_AspectRatio; set { if (m_AspectRatio != value) { m_AspectRatio = value; SetDirty(); } } }

    public virtual void SetLayoutHorizontal() { }

    public virtual void SetLayoutVertical()
    {
        // The ratio is a divisor below, and a negative one would turn sizes negative.
        if (aspectRatio <= 0) return;
        var rt = rectTransform;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(1, rt.rect.width / aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(0, rt.rect.height * aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (rt.parent is not RectTransform parent) return;
                var p = parent.rect.size;
                bool fit = aspectMode == AspectMode.FitInParent;
                // True when the parent's full height, times the ratio, leaves width to spare. For
                // a 200 x 100 parent and ratio 1 that holds: fitting takes 100 x 100, enveloping
                // takes the other candidate, 200 x 200.
                bool widthLimits = p.y * aspectRatio < p.x;
                var size = fit == widthLimits ? new Vector2(p.y * aspectRatio, p.y) : new Vector2(p.x, p.x / aspectRatio);
                rt.anchorMin = Vector2.zero;
                rt.anchorMax = Vector2.one;
                rt.anchoredPosition = Vector2.zero;
                // With the anchors on the parent's corners, sizeDelta is the difference from the
                // parent's size: 100 wide in 200 is stored as -100.
                rt.sizeDelta = size - p;
                break;
        }
    }

    protected void SetDirty()
    {
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnabled() => SetDirty();
    protected override void OnRectResized() => SetDirty();
}
