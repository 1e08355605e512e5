namespace KilnEngine.UI;

/// <summary>A graphic that masks above it clip; turn <see cref="maskable"/> off to draw it unclipped.</summary>
public abstract class MaskableGraphic : Graphic
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]
    private bool m_Maskable = true;

    public bool maskable
    {
        get => m_Maskable;
        set
        {
            if (m_Maskable == value) return;
            m_Maskable = value;
            CanvasUpdateRegistry.MarkAllDirty();
        }
    }

    /// <summary>The screen rectangle the masks above this graphic leave visible, none when unclipped.</summary>
    public Rect? GetClipRect()
    {
        if (!maskable) return null;
        Rect? clip = null;
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            if (t is not RectTransform rt) continue;
            foreach (var mask in UIComponents.Of<IClipper>(t.gameObject))
            {
                if (mask is Behaviour b && !b.isActiveAndEnabled) continue;
                var r = mask.GetClipRect();
                clip = clip is { } c ? Intersect(c, r) : r;
            }
            // Masks above a canvas that sorts on its own do not clip into it.
            var ownCanvas = UIComponents.First<Canvas>(t.gameObject);
            if (ownCanvas is not null && ownCanvas.isActiveAndEnabled && (ownCanvas.overrideSorting || ownCanvas.isRootCanvas)) break;
        }
        return clip;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float xMin = float.Max(a.xMin, b.xMin), yMin = float.Max(a.yMin, b.yMin);
        float xMax = float.Min(a.xMax, b.xMax), yMax = float.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(xMin, yMin, float.Max(xMin, xMax), float.Max(yMin, yMax));
    }
}
