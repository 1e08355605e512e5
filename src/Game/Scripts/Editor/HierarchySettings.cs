using KilnEngine;

namespace HierarchyStyling;

/// <summary>The styles of the scene editor's object tree, by object.</summary>
public class HierarchySettings : Behaviour
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    public List<CustomObjectStyle> datas = [];
#pragma warning restore IDE1006

    private Dictionary<GameObject, CustomObjectStyle>? _styles;

    /// <summary>Object to style, from the entries that name an object; an object named twice keeps its first entry.</summary>
    public Dictionary<GameObject, CustomObjectStyle> StyleDicts => _styles ??= Build();

    public void RefreshDict() => _styles = Build();

    public CustomObjectStyle GetOrAddStyle(GameObject go)
    {
        if (StyleDicts.TryGetValue(go, out var style)) return style;
        style = new CustomObjectStyle { gameObject = go };
        datas.Add(style);
        StyleDicts[go] = style;
        return style;
    }

    private Dictionary<GameObject, CustomObjectStyle> Build()
    {
        var table = new Dictionary<GameObject, CustomObjectStyle>();
        foreach (var entry in datas)
            if (entry?.gameObject is { } go) table.TryAdd(go, entry);
        return table;
    }
}
