using KilnEngine.Rendering;
namespace KilnEngine.UI;

/// <summary>
/// The root of a UI tree. A root canvas covers the screen: its rect transform is sized to the screen divided by
/// its scale factor and scaled back up, so its UI lays out in screen pixels. A nested canvas draws with its
/// parent unless it overrides sorting, in which case it sorts on its own sorting layer and order.
/// </summary>
public sealed class Canvas : UIBehaviour
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]
    private RenderMode m_RenderMode = RenderMode.ScreenSpaceOverlay;
    [SerializedField]
    private float m_ScaleFactor = 1;

    public RenderMode renderMode { get => rootCanvas.m_RenderMode; set => m_RenderMode = value; }
    public Camera? worldCamera;
    public float planeDistance = 100;
    public bool overrideSorting;
    public string sortingLayerName = "Default";
    public int sortingLayerID { get => SortingLayer.NameToID(sortingLayerName); set => sortingLayerName = SortingLayer.IDToName(value); }
    public int sortingOrder;
    public bool pixelPerfect;
    public float referencePixelsPerUnit = 100;
    public AdditionalCanvasShaderChannels additionalShaderChannels;

    /// <summary>How many screen pixels one UI unit spans; set by a canvas scaler on root canvases.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? m_ScaleFactor : rootCanvas.scaleFactor;
        set => m_ScaleFactor = value > 0 ? value : 1;
    }

    public bool isRootCanvas => ParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas(); p is not null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The canvas whose sorting this one uses: itself when root or overriding, else its parent's.</summary>
    public Canvas sortingCanvas => isRootCanvas || overrideSorting ? this : ParentCanvas()!.sortingCanvas;

    public int sortingLayerValue => SortingLayer.GetLayerValueFromName(sortingCanvas.sortingLayerName);

    /// <summary>Runs pending layout and mesh rebuilds now.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdateRegistry.PerformUpdate();

    internal Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
            foreach (var c in UIComponents.Of<Canvas>(t.gameObject))
                if (c.isActiveAndEnabled) return c;
        return null;
    }

    /// <summary>Fits a root canvas to the screen; only what differs is set, so an unchanged canvas stays unchanged.</summary>
    internal void FitToScreen(float screenWidth, float screenHeight)
    {
        if (!isRootCanvas || m_RenderMode == RenderMode.WorldSpace) return;
        var rt = rectTransform;
        float s = m_ScaleFactor;
        var pivot = new Vector2(0.5f, 0.5f);
        var size = new Vector2(screenWidth / s, screenHeight / s);
        var scale = new Vector3(s, s, s);
        var position = new Vector3(screenWidth / 2, screenHeight / 2, 0);
        if (!rt.pivot.Equals(pivot)) rt.pivot = pivot;
        if (!rt.sizeDelta.Equals(size) || rt.anchorMin != rt.anchorMax) { rt.anchorMin = rt.anchorMax = pivot; rt.sizeDelta = size; }
        if (!rt.localScale.Equals(scale)) rt.localScale = scale;
        if (!rt.position.Equals(position)) rt.position = position;
    }

    protected override void OnEnabled()
    {
        UIRegistry.EnsureWorld();
        UIRegistry.Canvases.Add(this);
        CanvasUpdateRegistry.MarkAllDirty();
    }

    protected override void OnDisabled()
    {
        UIRegistry.Canvases.Remove(this);
        CanvasUpdateRegistry.MarkAllDirty();
    }
}
