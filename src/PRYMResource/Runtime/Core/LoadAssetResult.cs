using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>What the routine form of an asynchronous asset load hands back: the request (holding the load's count) and the asset.</summary>
public class LoadAssetResult
{
#pragma warning disable IDE1006 // the names the scripts' routine forms fill
    public AssetRequest? request;
    public EngineObject? asset;
#pragma warning restore IDE1006

    /// <summary>Gives back the count that the load took.</summary>
    public void Release() => request?.Release();
}
