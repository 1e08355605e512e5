/*
 * Turns the pixel safe area that ScreenRelatedUIManager sends on registration and on later changes
 * into fractional anchors.
 */
using System.Globalization;
using KilnEngine;

namespace UIPrym;

/// <summary>Fits its panel into the safe area: the panel's anchors follow the safe area, its offsets stay its own.</summary>
public class SafeAreaAdapter : ScreenRelatedUI
{
#pragma warning disable IDE1006 // the package's name for the adapted rect
    public RectTransform? Panel;
#pragma warning restore IDE1006

    private bool _placed;

    public override void OnScreenChange(Rect r, int width, int height)
    {
        // A zero screen size would divide by zero below; returning keeps the earlier anchors.
        if (width == 0 || height == 0 || r.width == 0 || r.height == 0) return;
        // The first usable call replaces any preset Panel with this object's own transform.
        if (!_placed || Panel is null)
        {
            _placed = true;
            Panel = (RectTransform)transform;
            UIUtil.StayPosition(Panel, new Vector2(0, 0), new Vector2(1, 1));
        }
        // On a 2000-high screen, y=100 with height 1800 gives vertical anchors 0.05 and 0.95.
        Panel.anchorMin = new Vector2(r.x / width, r.y / height);
        Panel.anchorMax = new Vector2((r.x + r.width) / width, (r.y + r.height) / height);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            gameObject.Name, r.x, r.y, r.width, r.height, width, height), this);
    }
}
