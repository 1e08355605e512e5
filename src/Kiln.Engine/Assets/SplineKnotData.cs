namespace KilnEngine;

/// <summary>One knot of a spline, with its tangents relative to the knot.</summary>
public sealed class SplineKnotData
{
    public Vector3 position;

    public Vector3 tangentIn;

    public Vector3 tangentOut;
}
