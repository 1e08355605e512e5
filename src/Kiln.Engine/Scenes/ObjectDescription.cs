namespace KilnEngine.Scenes;

/// <summary>One scene object of a template or scene file.</summary>
public sealed class ObjectDescription
{
    public required string Name { get; init; }

    public bool Active { get; init; } = true;

    public int Layer { get; init; }

    /// <summary>The layer by name (the layer table's), when the document gives a name instead of a number.</summary>
    public string? LayerName { get; init; }

    public string? Tag { get; init; }

    /// <summary>True when the object is a UI element: its transform is a rect transform.</summary>
    public bool IsRect { get; init; }

    /// <summary>Values for the object's transform (or rect transform), set by member name.</summary>
    public IReadOnlyList<FieldValue> Transform { get; init; } = [];

    public IReadOnlyList<ComponentDescription> Components { get; init; } = [];

    public IReadOnlyList<ObjectDescription> Children { get; init; } = [];

    /// <summary>The names from the document's top down to this object, joined by "/": what <c>{"ref"}</c> values name.</summary>
    public required string ObjectPath { get; init; }

    /// <summary>Where the object sits in the JSON text.</summary>
    public required string JsonPath { get; init; }
}
