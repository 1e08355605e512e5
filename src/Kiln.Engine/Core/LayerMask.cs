namespace KilnEngine;

/// <summary>A set of layers as a bit mask, with the lookups between layer names and numbers.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new() { value = value };

    public static int NameToLayer(string layerName) => Layers.NameToLayer(layerName);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames) => Layers.GetMask(layerNames);

    public readonly bool Contains(int layer) => layer is >= 0 and < Layers.Count && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => value;

    public override readonly string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool operator ==(LayerMask a, LayerMask b) => a.Equals(b);

    public static bool operator !=(LayerMask a, LayerMask b) => !a.Equals(b);
}
