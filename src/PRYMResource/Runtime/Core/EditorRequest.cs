namespace PRYMResource.Runtime;

/// <summary>A placeholder asset request that a script may make; it loads nothing and names no bundle.</summary>
public class EditorRequest : AssetRequest
{
    public EditorRequest(string? path)
        : base(path)
    {
    }

#pragma warning disable IDE1006 // the name the scripts read
    /// <summary>The asset paths of a content build; a player has none.</summary>
    public static HashSet<string>? buildAssets => null;
#pragma warning restore IDE1006

    protected void LoadAsset()
    {
    }
}
