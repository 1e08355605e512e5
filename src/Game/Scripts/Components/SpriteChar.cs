using KilnEngine;
using KilnEngine.Rendering;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>A character made of sprite parts: its sorting order goes to every part (base order plus the part's offset).</summary>
public sealed class SpriteChar : Behaviour
{
    private SortingGroup? _group;
    private int _sortingOrder;
    private readonly List<SpriteLayerOffset> _layerOffsetChildren = [];

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (value == _sortingOrder)
            {
                return;
            }
            if (_group is not null)
            {
                _group.sortingOrder = value;
            }
            _sortingOrder = value;
            RefreshOrder();
        }
    }

    /// <summary>The parts among the direct children, appended (a second call lists them again).</summary>
    public void CollectChildren()
    {
        foreach (Transform child in transform)
        {
            if (child.GetComponent<SpriteLayerOffset>() is { } part)
            {
                _layerOffsetChildren.Add(part);
            }
        }
    }

    public void RefreshOrder()
    {
        foreach (var part in _layerOffsetChildren)
        {
            part.SetSortingOrder(_sortingOrder);
        }
    }

    internal IReadOnlyList<SpriteLayerOffset> Parts => _layerOffsetChildren;

    void OnCreated()
    {
        _group = GetComponent<SortingGroup>();
        _sortingOrder = _group?.sortingOrder ?? 0;
    }

    void OnStart()
    {
        CollectChildren();
        RefreshOrder();
    }
}
#pragma warning restore IDE1006
