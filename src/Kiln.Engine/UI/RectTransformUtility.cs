using KilnEngine.Rendering;
namespace KilnEngine.UI;

/// <summary>
/// Conversions between screen points and rect transforms. Every canvas lays its UI out in screen space
/// (one world unit is one pixel, origin lower left), so a camera given here only names the canvas's camera;
/// the conversion is the same with or without it.
/// </summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        var local = rect.InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, rect.position.z));
        localPoint = new Vector2(local.x, local.y);
        return !float.IsNaN(local.x) && !float.IsNaN(local.y);
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = new Vector3(screenPoint.x, screenPoint.y, rect.position.z);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint) => new(worldPoint.x, worldPoint.y);

    /// <summary>The corners bottom left, top left, top right, bottom right in world (screen) space.</summary>
    public static Vector3[] WorldCorners(RectTransform rect)
    {
        var r = rect.rect;
        return
        [
            rect.TransformPoint(new Vector3(r.xMin, r.yMin, 0)),
            rect.TransformPoint(new Vector3(r.xMin, r.yMax, 0)),
            rect.TransformPoint(new Vector3(r.xMax, r.yMax, 0)),
            rect.TransformPoint(new Vector3(r.xMax, r.yMin, 0)),
        ];
    }

    /// <summary>The screen-space box around the rect transform's corners.</summary>
    public static Rect ScreenBounds(RectTransform rect)
    {
        var c = WorldCorners(rect);
        float xMin = c.Min(p => p.x), xMax = c.Max(p => p.x), yMin = c.Min(p => p.y), yMax = c.Max(p => p.y);
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
