using KilnEngine;

namespace Kiln.Tests.Shared;

/// <summary>Small builders and measures of UI trees, shared by the test bases of the UI layers.</summary>
internal static class UITree
{
    /// <summary>A child rect of the given size, centred on its parent unless placed.</summary>
    public static RectTransform NewRect(string name, Transform parent, float width, float height, float x = 0, float y = 0)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(width, height);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A child's box relative to its parent's top-left corner: left, top (downwards), width, height.</summary>
    public static (float Left, float Top, float Width, float Height) Box(RectTransform child)
    {
        var parent = (RectTransform)child.parent!;
        var p = parent.GetWorldCorners();
        var c = child.GetWorldCorners();
        return (Round(c[0].x - p[1].x), Round(p[1].y - c[1].y), Round(c[2].x - c[1].x), Round(c[1].y - c[0].y));
    }

    /// <summary>To thousandths, so that sums of float steps compare equal.</summary>
    public static float Round(float v) => float.Round(v * 1000) / 1000;
}
