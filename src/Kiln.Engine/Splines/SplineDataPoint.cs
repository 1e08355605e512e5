namespace KilnEngine.Splines;

/// <summary>One value of a spline's extra data at a normalised position.</summary>
[Serializable]
public class SplineDataPoint
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    public float t;
    public float value;
#pragma warning restore IDE1006
}
