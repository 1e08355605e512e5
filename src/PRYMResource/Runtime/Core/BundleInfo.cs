namespace PRYMResource.Runtime;

/// <summary>One bundle of the manifest: its name (also its file name), an id nothing uses, and the indices of the bundles it needs.</summary>
public class BundleInfo
{
    public string Name = "";
    public int Id;

    /// <summary>Null when the bundle needs no other.</summary>
    public int[]? Deps;
}
