/*
 * Animates a single number linearly over the eased progress, optionally rounded to a whole number.
 */
namespace KilnEngine.Tweening;

internal sealed class FloatPlugin : TweenPlugin<float, float, FloatOptions>
{
    public static readonly FloatPlugin Instance = new();

    public override float FromValue(float value, float end) => value;

    public override float Add(float a, float b) => a + b;

    public override float Change(float start, float end) => end - start;

    public override float Offset(float start, float change, int loops) => start + change * loops;

    public override float Evaluate(in FloatOptions options, float start, float end, float change, float progress)
    {
        float v = start + change * progress;
        // Rounding touches just the returned value, and halves go to the even neighbour: 2.5 gives
        // 2, 3.5 gives 4.
        return options.snapping ? float.Round(v) : v;
    }

    /// <summary>
    /// Accepts boxed integers and numeric text too; the invariant culture makes "1.5" read the same
    /// on every system.
    /// </summary>
    public override float Convert(object value) => System.Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture);
}
