namespace KilnEngine;

/// <summary>Spline data from a bundle: <c>{ "closed": false, "knots": [ { "position", "tangentIn", "tangentOut" } ] }</c>.</summary>
public sealed class SplineAsset : EngineObject
{
#pragma warning disable IDE1006 // asset fields use the engine's lower-case names
    public bool closed;

    public List<SplineKnotData> knots = [];
#pragma warning restore IDE1006
}
