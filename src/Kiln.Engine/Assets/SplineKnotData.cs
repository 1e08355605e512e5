namespace KilnEngine;

/// <summary>One knot of a spline, with its tangents relative to the knot.</summary>
public sealed class SplineKnotData
{
#pragma warning disable IDE1006 // asset fields use the engine's lower-case names
    public Vector3 position;

    public Vector3 tangentIn;

    public Vector3 tangentOut;
#pragma warning restore IDE1006
}
