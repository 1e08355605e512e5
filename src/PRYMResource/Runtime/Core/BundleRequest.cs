using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>One bundle file; <see cref="Request.Name"/> is the bundle's name.</summary>
public class BundleRequest : Request
{
    public string? BundleName;

    /// <summary>The loaded bundle, or null while the asset slot holds anything else.</summary>
    public AssetBundle? Bundle
    {
        get => asset as AssetBundle;
        set => asset = value;
    }
}
