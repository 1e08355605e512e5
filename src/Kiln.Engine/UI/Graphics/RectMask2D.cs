using KilnEngine.Rendering;
namespace KilnEngine.UI;

/// <summary>A rectangular mask without a graphic of its own; <see cref="padding"/> (left, bottom, right, top) shrinks it.</summary>
public class RectMask2D : UIBehaviour, IClipper, ICanvasRaycastFilter
{
    public Vector4 padding;

    public Rect GetClipRect()
    {
        var r = RectTransformUtility.ScreenBounds(rectTransform);
        return Rect.MinMaxRect(r.xMin + padding.x, r.yMin + padding.y, float.Max(r.xMin + padding.x, r.xMax - padding.z), float.Max(r.yMin + padding.y, r.yMax - padding.w));
    }

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !isActiveAndEnabled || GetClipRect().Contains(screenPoint);

    protected override void OnEnabled() => CanvasUpdateRegistry.MarkAllDirty();
    protected override void OnDisabled() => CanvasUpdateRegistry.MarkAllDirty();
}
