namespace KilnEngine;

/// <summary>
/// How deep a hierarchy may grow. Placements, world matrices, activation and the tree walks of cloning, destroying,
/// layout and drawing follow the parent chain on the thread's stack, and scripts build hierarchies, so a chain must
/// stay short enough for every walk to fit the stack: an object can sit at most <see cref="Max"/> levels under its
/// root, whichever way it was placed (a new parent, a copy placed under one, a built tree placed).
/// </summary>
internal static class HierarchyDepth
{
    public const int Max = 1000;

    /// <summary>Refuses to place <paramref name="child"/> (and the tree under it) under <paramref name="parent"/> when its
    /// deepest object would sit more than <see cref="Max"/> levels under its root.</summary>
    public static void EnsureRoom(Transform parent, Transform child) => EnsureRoom(parent, child, HeightOf(child));

    /// <summary>As <see cref="EnsureRoom(Transform, Transform)"/> for a tree <paramref name="height"/> levels high.</summary>
    public static void EnsureRoom(Transform parent, Transform child, int height)
    {
        int depth = DepthOf(parent) + 1 + height;
        if (depth > Max)
        {
            throw new InvalidOperationException(
                $"{child.Name} cannot be placed under {parent.Name}: its tree would reach {depth} levels under the root, more than {Max}.");
        }
    }

    /// <summary>Levels between the transform and its root (0 for a root), counted up to just past the bound.</summary>
    static int DepthOf(Transform transform)
    {
        int depth = 0;
        for (var t = transform.parent; t != null && depth <= Max; t = t.parent)
        {
            depth++;
        }
        return depth;
    }

    /// <summary>Levels of the tree under the transform (0 for a leaf), walked without recursion.</summary>
    public static int HeightOf(Transform root)
    {
        int height = 0;
        var level = new List<Transform> { root };
        var next = new List<Transform>();
        while (true)
        {
            next.Clear();
            foreach (var t in level)
            {
                next.AddRange(t.ChildList);
            }
            if (next.Count == 0)
            {
                return height;
            }
            height++;
            (level, next) = (next, level);
        }
    }
}
