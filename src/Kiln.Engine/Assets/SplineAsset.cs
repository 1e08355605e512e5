namespace KilnEngine;

/// <summary>Spline data from a bundle: <c>{ "closed": false, "knots": [ { "position", "tangentIn", "tangentOut" } ] }</c>.</summary>
public sealed class SplineAsset : EngineObject
{
    public bool closed;

    public List<SplineKnotData> knots = [];
}
