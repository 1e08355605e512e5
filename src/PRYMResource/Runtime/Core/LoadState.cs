namespace PRYMResource.Runtime;

/// <summary>Where a load request stands; a request is done in <see cref="Loaded"/> or <see cref="Unload"/>.</summary>
public enum LoadState
{
    Init = 0,
    LoadAssetBundle = 1,
    LoadAsset = 2,
    Loaded = 3,
    Unload = 4,
}
