namespace KilnEngine.Rendering;

/// <summary>The sorting layers of a world in draw order; "Default" (id 0) is always there.</summary>
internal sealed class SortingLayerTable
{
    private SortingLayer[] _layers = [new SortingLayer(SortingLayer.DefaultId, SortingLayer.DefaultName, 0)];

    public IReadOnlyList<SortingLayer> Layers => _layers;

    /// <summary>Replaces the table; layers draw in the order given, "Default" first unless named.</summary>
    public void Set(IEnumerable<string> namesInDrawOrder)
    {
        var names = namesInDrawOrder.Where(n => !string.IsNullOrEmpty(n)).Distinct(StringComparer.Ordinal).ToList();
        if (!names.Contains(SortingLayer.DefaultName))
        {
            names.Insert(0, SortingLayer.DefaultName);
        }
        _layers = names.Select((name, index) => new SortingLayer(IdOf(name), name, index)).ToArray();
    }

    public int NameToId(string name)
    {
        foreach (var layer in _layers)
        {
            if (layer.name == name) { return layer.id; }
        }
        return SortingLayer.DefaultId;
    }

    public string IdToName(int id)
    {
        foreach (var layer in _layers)
        {
            if (layer.id == id) { return layer.name; }
        }
        return "";
    }

    /// <summary>The draw position of the layer; an unknown id draws as "Default".</summary>
    public int ValueOf(int id)
    {
        foreach (var layer in _layers)
        {
            if (layer.id == id) { return layer.value; }
        }
        return ValueOf(SortingLayer.DefaultId);
    }

    public bool IsValid(int id) => _layers.Any(layer => layer.id == id);

    // Ids come from the name, not the position, so reordering layers keeps renderers on theirs.
    private static int IdOf(string name)
    {
        if (name == SortingLayer.DefaultName) { return SortingLayer.DefaultId; }
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }
        return (int)(hash & 0x7FFFFFFF) | 1;
    }
}
