/*
 * Resolves one size per question from the elements that share an object. LinearLayoutGroup asks by
 * axis, 0 for width and otherwise height, and each getter ends in the GetLayoutProperty overload
 * with the source. Values are read as they stand, so the input pass must have run on the children
 * first.
 */
namespace KilnEngine.UI;

/// <summary>
/// Reads the layout sizes of a rect transform from the layout elements on its object: of the elements that
/// set a value (0 or more), the one of the highest priority wins, the largest value among equal priorities.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.minWidth, 0);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.minHeight, 0);
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.flexibleHeight, 0);

    /// <summary>The preferred size is never below the min size.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        float.Max(GetLayoutProperty(rect, e => e.minWidth, 0), GetLayoutProperty(rect, e => e.preferredWidth, 0));

    /// <summary>
    /// Min and preferred are resolved separately and may come from different elements: min 80 with
    /// preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        float.Max(GetLayoutProperty(rect, e => e.minHeight, 0), GetLayoutProperty(rect, e => e.preferredHeight, 0));

    public static float GetLayoutProperty(RectTransform? rect, Func<ILayoutElement, float> property, float defaultValue) =>
        GetLayoutProperty(rect, property, defaultValue, out _);

    public static float GetLayoutProperty(RectTransform? rect, Func<ILayoutElement, float> property, float defaultValue, out ILayoutElement? source)
    {
        source = null;
        // A null rect gives 0, not defaultValue; the default is for an object where no element
        // sets the size.
        if (rect is null) return 0;
        float value = defaultValue;
        int priority = int.MinValue;
        foreach (var element in UIComponents.Of<ILayoutElement>(rect.gameObject))
        {
            // Only a Behaviour can be inactive here; other implementations always take part.
            if (element is Behaviour && !UIComponents.IsActive(element)) continue;
            int p = element.layoutPriority;
            if (p < priority) continue;
            float v = property(element);
            // Skipped before priority is raised, so an unset value does not block lower ones: -1
            // at priority 1 beside 120 at priority 0 gives 120.
            if (v < 0) continue;
            // A higher priority wins even with a smaller value: 40 at priority 1 replaces 120 at
            // priority 0, in whichever order they come.
            if (p > priority)
            {
                value = v;
                priority = p;
                source = element;
            }
            else if (v > value)
            {
                // On equal priority and equal value the earlier element stays the source.
                value = v;
                source = element;
            }
        }
        return value;
    }
}
