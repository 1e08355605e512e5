/*
 * Pairs a curve with the name FindCurve matches exactly; an entry with a null curve still ends the
 * search.
 */
using KilnEngine;
using KilnEngine.Animation;

#pragma warning disable IDE1006 // the record keeps the names the templates use
public partial class CurveContainer
{
    [Serializable]
    public sealed class CurveInfo
    {
        public string? name;
        public AnimationCurve? curve;
    }
}
#pragma warning restore IDE1006
