namespace KilnEngine.Splines;

/// <summary>A knot of a cubic Bezier spline: its position and its two tangents, relative to the position.</summary>
public struct BezierKnot
{
    public Vector3 Position;
    public Vector3 TangentIn;
    public Vector3 TangentOut;

    public BezierKnot(Vector3 position, Vector3 tangentIn, Vector3 tangentOut)
    {
        Position = position;
        TangentIn = tangentIn;
        TangentOut = tangentOut;
    }
}
