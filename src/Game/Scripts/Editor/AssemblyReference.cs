using KilnEngine.Splines;

/// <summary>Keeps a reference to a spline so that the editor keeps its assembly; no behaviour.</summary>
public class AssemblyReference
{
#pragma warning disable IDE1006 // the editor's name
    public SplineContainer? spLine;
#pragma warning restore IDE1006
}
