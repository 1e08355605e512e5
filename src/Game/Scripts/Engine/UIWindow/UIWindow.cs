using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the window's members keep the names the scripts use
/// <summary>
/// The root of a window the scripts open: keeps the window's canvas and sorting group on the sorting layer named
/// after the object the window was placed under, at the order the scripts give. While layers are registered the
/// window's own sorting group is off and each layer draws at the window's order plus its own offset.
/// </summary>
public class UIWindow : Behaviour
{
    public int sortingOrder;
    public int sortingLayerID;
    public int depth;
    public Canvas? canvas;
    public SortingGroup? sortingGroup;
    public string? sortingLayerName;

    readonly HashSet<UILayer> _childLayers = [];

    public void SetSortingOrder(int depth, int order)
    {
        sortingOrder = order;
        this.depth = depth;
        RefreshOrder();
    }

    public int GetSortingOrder() => sortingOrder;

    /// <summary>Registers a layer; nothing for no layer.</summary>
    public void AddUILayer(UILayer? layer)
    {
        if (layer is null)
        {
            return;
        }
        _childLayers.Add(layer);
        SetGroupEnabled(_childLayers.Count == 0);
    }

    /// <summary>Forgets a layer; the window sorts as one again once its last layer is gone. Nothing for no layer.</summary>
    public void RemoveUILayer(UILayer? layer)
    {
        if (layer is null)
        {
            return;
        }
        _childLayers.Remove(layer);
        SetGroupEnabled(_childLayers.Count == 0);
    }

    void OnCreated()
    {
        sortingLayerName = transform.parent?.gameObject.Name ?? "";
        canvas = GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.overrideSorting = true;
            canvas.sortingLayerName = sortingLayerName;
        }
        sortingGroup = GetComponent<SortingGroup>();
        if (sortingGroup != null)
        {
            sortingGroup.sortingLayerName = sortingLayerName;
        }
        if (canvas == null || sortingGroup == null)
        {
            Log.Warning($"The window {gameObject.Name} has no {(canvas == null ? "canvas" : "sorting group")} on its own object: that part of its order is not kept", this);
        }
    }

    void OnEnabled() => RefreshOrder();

    void RefreshOrder()
    {
        if (canvas != null)
        {
            canvas.sortingOrder = sortingOrder;
        }
        if (sortingGroup != null)
        {
            sortingGroup.sortingOrder = sortingOrder;
        }
        foreach (UILayer layer in _childLayers)
        {
            layer.RefreshOrder();
        }
    }

    void SetGroupEnabled(bool enabled)
    {
        if (sortingGroup != null)
        {
            sortingGroup.enabled = enabled;
        }
    }
}
#pragma warning restore IDE1006
