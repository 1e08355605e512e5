namespace KilnEngine.Rendering;

/// <summary>
/// Makes the renderers under its object sort as one: among other renderers the group takes its
/// own sorting layer, order and place along the sort axis; inside it, its renderers sort as usual.
/// The nearest enabled group above a renderer is the one that counts.
/// </summary>
public sealed class SortingGroup : Behaviour
{
    public SortingGroup()
    {
        RenderWorld.Of(World).SortingGroups.Add(this);
        CreationIndex = RenderWorld.Of(World).NextGroupIndex();
    }

    public int sortingLayerID;
    public int sortingOrder;

    public string sortingLayerName
    {
        get => RenderWorld.Of(World).SortingLayers.IdToName(sortingLayerID);
        set => sortingLayerID = RenderWorld.Of(World).SortingLayers.NameToId(value);
    }

    internal int CreationIndex { get; }
}
