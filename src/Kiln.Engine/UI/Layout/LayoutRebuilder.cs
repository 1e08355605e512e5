namespace KilnEngine.UI;

/// <summary>
/// Runs layout passes. Marking finds the outermost layout group above a changed element and queues it for the
/// next UI update; forcing runs the passes at once. A pass computes input bottom-up (children first) and
/// places top-down, in the order horizontal input, vertical input, horizontal placement, vertical placement.
/// </summary>
public sealed class LayoutRebuilder
{
    private readonly RectTransform _root;

    public LayoutRebuilder(RectTransform root) => _root = root;

    public RectTransform transform => _root;

    public void Rebuild() => ForceRebuildLayoutImmediate(_root);

    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || !EngineObject.IsAlive(rect)) return;
        var root = rect;
        for (var parent = rect.parent as RectTransform; parent is not null; parent = parent.parent as RectTransform)
        {
            if (!HasActiveLayoutGroup(parent)) break;
            root = parent;
        }
        // A changed element without a layout group above it still has its own controllers (size fitters) to run.
        if (root == rect && !HasActiveController(rect)) return;
        CanvasUpdateRegistry.RegisterLayoutRebuild(root);
    }

    public static void ForceRebuildLayoutImmediate(RectTransform? root)
    {
        if (root is null || !EngineObject.IsAlive(root)) return;
        PerformLayoutCalculation(root, e => e.CalculateLayoutInputHorizontal());
        PerformLayoutCalculation(root, e => e.CalculateLayoutInputVertical());
        PerformLayoutControl(root, c => c.SetLayoutHorizontal());
        PerformLayoutControl(root, c => c.SetLayoutVertical());
    }

    /// <summary>The roots (in their order) whose rebuild another queued root's rebuild does not already run:
    /// a root is covered when every ancestor up to a queued one is active with an active layout group, so the
    /// outer pass walks down to it. A tree built leaf first queues every level; this lays it out once.</summary>
    internal static RectTransform[] WithoutCoveredRoots(RectTransform[] roots, HashSet<RectTransform> queued)
    {
        var reached = new Dictionary<RectTransform, bool>();
        return [.. roots.Where(root => !(root.parent is RectTransform parent && PassReachesChildren(parent, queued, reached)))];
    }

    /// <summary>Whether a rebuild of a queued root at or above <paramref name="rect"/> walks into its children.</summary>
    private static bool PassReachesChildren(RectTransform rect, HashSet<RectTransform> queued, Dictionary<RectTransform, bool> reached)
    {
        var path = new List<RectTransform>();
        bool result = false;
        for (var node = rect; ; node = node.parent as RectTransform)
        {
            if (node is null)
            {
                result = false;
                break;
            }
            if (reached.TryGetValue(node, out result)) break;
            path.Add(node);
            result = node.gameObject.activeInHierarchy && HasActiveLayoutGroup(node);
            if (!result || queued.Contains(node)) break;
        }
        // The nodes walked lie on one chain that passes down, so they share the answer where the walk stopped.
        foreach (var node in path) reached[node] = result;
        return result;
    }

    private static bool HasActiveLayoutGroup(RectTransform rect) =>
        UIComponents.Of<ILayoutGroup>(rect.gameObject).Any(UIComponents.IsActive);

    private static bool HasActiveController(RectTransform rect) =>
        UIComponents.Of<ILayoutController>(rect.gameObject).Any(UIComponents.IsActive);

    private static void PerformLayoutCalculation(RectTransform rect, Action<ILayoutElement> action)
    {
        if (!rect.gameObject.activeInHierarchy) return;
        var elements = UIComponents.Of<ILayoutElement>(rect.gameObject);
        // Only a group's children feed its input; below an element without a group nothing is asked.
        if (elements.Any(e => e is ILayoutGroup && UIComponents.IsActive(e)))
            foreach (var child in UIComponents.Children(rect).ToArray())
                if (child is RectTransform childRect) PerformLayoutCalculation(childRect, action);
        foreach (var element in elements)
            if (UIComponents.IsActive(element)) action(element);
    }

    private static void PerformLayoutControl(RectTransform rect, Action<ILayoutController> action)
    {
        if (!rect.gameObject.activeInHierarchy) return;
        var controllers = UIComponents.Of<ILayoutController>(rect.gameObject).Where(UIComponents.IsActive).ToList();
        if (controllers.Count == 0) return;
        foreach (var c in controllers) if (c is ILayoutSelfController) action(c);
        foreach (var c in controllers) if (c is not ILayoutSelfController) action(c);
        foreach (var child in UIComponents.Children(rect).ToArray())
            if (child is RectTransform childRect) PerformLayoutControl(childRect, action);
    }
}
