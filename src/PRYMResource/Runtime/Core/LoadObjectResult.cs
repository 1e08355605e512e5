using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>What the routine form of an asynchronous object load hands back: the new copy, or the asset itself.</summary>
public class LoadObjectResult
{
#pragma warning disable IDE1006 // the name the scripts' routine forms fill
    public EngineObject? obj;
#pragma warning restore IDE1006
}
