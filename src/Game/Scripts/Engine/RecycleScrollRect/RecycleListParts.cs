namespace KilnEngine.UI;

/// <summary>What the two script-driven lists share beyond their bases.</summary>
internal static class RecycleListParts
{
    /// <summary>The list's pool; a list whose pool could not be made fails every use of it.</summary>
    public static RecycleScrollRectQnSource PoolOf(RecycleScrollRectQnSource? pool, IQnRecycleScrollRect list) =>
        pool ?? throw new InvalidOperationException($"The list {list.GetTransform().gameObject.Name} has no item pool: it was never set up, or its templates are missing");

    public static bool IsGridLayout(Transform? content) => content != null && content.gameObject.GetComponent<GridLayoutGroup>() != null;
}
