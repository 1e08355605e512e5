/*
 * Holds sorting values in plain fields and a list of layers. Writing sortingOrder directly only
 * stores it, while SetSortingOrder also records the value in AppliedOrder, which is how a caller
 * can tell the two routes apart.
 */
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the window root's fields keep their script-facing names
#pragma warning disable CA1051 // public fields are what the field form binds

/// <summary>A component of the window root's shape: its fields, sorting methods and layer list.</summary>
public class PilotWindow : Behaviour
{
    public int sortingOrder;
    public int sortingLayerID;
    public int depth;
    public Canvas? canvas;
    public SortingGroup? sortingGroup;
    public string? sortingLayerName;

    internal List<PilotLayer> Layers { get; } = [];

    internal int AppliedOrder { get; private set; }

    public void SetSortingOrder(int depth, int order)
    {
        this.depth = depth;
        sortingOrder = order;
        AppliedOrder = order;
    }

    public int GetSortingOrder() => sortingOrder;

    public void AddUILayer(PilotLayer? layer)
    {
        if (layer != null)
        {
            // Nothing checks for duplicates: a layer added twice is listed twice, and one
            // RemoveUILayer call takes out only the first entry.
            Layers.Add(layer);
        }
    }

    public void RemoveUILayer(PilotLayer? layer)
    {
        if (layer != null)
        {
            Layers.Remove(layer);
        }
    }
}
