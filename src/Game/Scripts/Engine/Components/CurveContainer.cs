using KilnEngine;
using KilnEngine.Animation;

#pragma warning disable IDE1006 // the container's members keep the names the templates use
/// <summary>A named list of animation curves that a template carries.</summary>
public partial class CurveContainer : Behaviour
{
    public List<CurveInfo> allCurves = [];

    /// <summary>The curve of the first entry of exactly that name, or null.</summary>
    public AnimationCurve? FindCurve(string name)
    {
        foreach (CurveInfo info in allCurves)
        {
            if (info != null && string.Equals(info.name, name, StringComparison.Ordinal))
            {
                return info.curve;
            }
        }
        return null;
    }
}
#pragma warning restore IDE1006
