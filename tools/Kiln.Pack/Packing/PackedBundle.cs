using Kiln.Pack.Content;

namespace Kiln.Pack.Packing;

/// <summary>A bundle as the packer plans it: its assets, its direct dependencies and whether it gets the header.</summary>
internal sealed class PackedBundle(string name, int index)
{
    public string Name { get; } = name;

    /// <summary>The bundle's index in the manifest's "Bundles".</summary>
    public int Index { get; } = index;

    public List<ImportedAsset> Assets { get; } = [];

    /// <summary>Direct dependencies, declared or implied by asset references, in the order found.</summary>
    public List<string> Dependencies { get; } = [];

    public bool Header { get; set; } = true;

    /// <summary>Where the bundle goes inside the packed folder, as the resource manager looks for it.</summary>
    public string RelativePath => Name.StartsWith("qn", StringComparison.Ordinal) ? $"Qn/{Name}" : $"Bundle/{Name}";
}
