using KilnEngine;
using KilnEngine.Rendering;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>One sprite part of a character: draws at the character's order plus its own offset, on its sorting group or else its sprite renderer.</summary>
public sealed class SpriteLayerOffset : Behaviour
{
    private SortingGroup? _group;
    private SpriteRenderer? _render;

    [SerializedField] internal int orderOffset;

    /// <summary>The base order last applied.</summary>
    [SerializedField] internal int sortingOrder;

    public int OrderOffset
    {
        get => orderOffset;
        set
        {
            orderOffset = value;
            SetSortingOrder(sortingOrder);
        }
    }

    public void SetSortingOrder(int order)
    {
        sortingOrder = order;
        if (_group is not null)
        {
            _group.sortingOrder = order + orderOffset;
        }
        else if (_render is not null)
        {
            _render.sortingOrder = order + orderOffset;
        }
    }

    void OnCreated()
    {
        _group = GetComponent<SortingGroup>();
        _render = GetComponent<SpriteRenderer>();
        sortingOrder = _group?.sortingOrder ?? _render?.sortingOrder ?? 0;
    }
}
#pragma warning restore IDE1006
