/*
 * On each screen change the element is first stretched over its parent to measure it, then centred
 * with a fixed size. The larger of the two axis ratios is used, so both axes are covered.
 */
using KilnEngine;
using KilnEngine.UI;

namespace UIPrym;

/// <summary>Scales an element of a reference size, keeping its aspect ratio, to cover its parent; never below that size.</summary>
public class EqualRatioScaler : ScreenRelatedUI
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    public Vector2 refSize = new(1080, 1920);
    public RectTransform? rectTf;
#pragma warning restore IDE1006

    public override void OnScreenChange(Rect r, int width, int height)
    {
        rectTf ??= (RectTransform)transform;
        rectTf.anchorMin = Vector2.zero;
        rectTf.anchorMax = Vector2.one;
        rectTf.sizeDelta = Vector2.zero;
        // Without this update the rect read next could still be the one from before the stretch.
        Canvas.ForceUpdateCanvases();
        var size = rectTf.rect.size;
        float ratio = float.Max(size.x / refSize.x, size.y / refSize.y);
        rectTf.anchorMin = new Vector2(0.5f, 0.5f);
        rectTf.anchorMax = new Vector2(0.5f, 0.5f);
        // A 1440 by 1920 parent with the default size gives ratio 1.333, so 1440 by 2560.
        rectTf.sizeDelta = ratio > 1 ? refSize * ratio : refSize;
        rectTf.localPosition = Vector3.zero;
        rectTf.localRotation = Quaternion.identity;
        rectTf.localScale = Vector3.one;
    }
}
