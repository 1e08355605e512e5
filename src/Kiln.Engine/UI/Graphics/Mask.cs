using KilnEngine.Rendering;
namespace KilnEngine.UI;

/// <summary>
/// Clips everything under its object to its rect, for drawing and for pointer hits. Its own graphic is drawn
/// unless <see cref="showMaskGraphic"/> is off.
/// </summary>
public class Mask : UIBehaviour, IClipper, ICanvasRaycastFilter
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]
    private bool m_ShowMaskGraphic = true;

    public bool showMaskGraphic
    {
        get => m_ShowMaskGraphic;
        set
        {
            if (m_ShowMaskGraphic == value) return;
            m_ShowMaskGraphic = value;
            CanvasUpdateRegistry.MarkAllDirty();
        }
    }

    public Graphic? graphic => UIComponents.First<Graphic>(gameObject);

    public virtual bool MaskEnabled() => IsActive();

    public Rect GetClipRect() => RectTransformUtility.ScreenBounds(rectTransform);

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !isActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);

    protected override void OnEnabled() => CanvasUpdateRegistry.MarkAllDirty();
    protected override void OnDisabled() => CanvasUpdateRegistry.MarkAllDirty();
}
