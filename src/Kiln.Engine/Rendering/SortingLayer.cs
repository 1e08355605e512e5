namespace KilnEngine.Rendering;

/// <summary>A named sorting layer: renderers on a later layer draw over those on an earlier one.</summary>
public readonly record struct SortingLayer(int id, string name, int value)
{
    public const string DefaultName = "Default";
    public const int DefaultId = 0;

    /// <summary>The layers of the current world, in draw order.</summary>
    public static SortingLayer[] layers => RenderWorld.Current.SortingLayers.Layers.ToArray();

    /// <summary>Sets the layers of the current world, in draw order ("Default" first unless named).</summary>
    public static void SetLayers(params string[] namesInDrawOrder) => RenderWorld.Current.SortingLayers.Set(namesInDrawOrder);

    /// <summary>The id of the named layer; "Default" (0) for an unknown name.</summary>
    public static int NameToID(string name) => RenderWorld.Current.SortingLayers.NameToId(name);

    /// <summary>The name of the layer with that id; "" for an unknown id.</summary>
    public static string IDToName(int id) => RenderWorld.Current.SortingLayers.IdToName(id);

    public static int GetLayerValueFromID(int id) => RenderWorld.Current.SortingLayers.ValueOf(id);

    public static int GetLayerValueFromName(string name) => GetLayerValueFromID(NameToID(name));

    public static bool IsValid(int id) => RenderWorld.Current.SortingLayers.IsValid(id);
}
