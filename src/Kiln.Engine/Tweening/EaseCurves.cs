/*
 * Maps a fraction of time to a fraction of progress for each Easing value. Evaluate settles both
 * ends first, then picks one formula, handing the elastic, bounce, flash and higher power curves
 * to private helpers. Several curves are built from a sibling: one direction is the other mirrored
 * as 1 - f(1 - t), and an in-out curve squeezes both into half the time and half the range.
 * Nothing is kept between calls, so the result depends on the arguments alone.
 */
using KilnEngine.Animation;

namespace KilnEngine.Tweening;

/// <summary>Progress of an easing curve at time <c>t</c> in 0..1; elastic and back curves leave 0..1 between the ends.</summary>
public static class EaseCurves
{
    const float HalfPi = float.Pi / 2f;

    /// <param name="overshoot">Back: how far it overshoots; elastic: the amplitude; flash: the number of blinks.</param>
    /// <param name="period">Elastic: the period of the swing; flash: how strongly it settles (-1 to 1).</param>
    public static float Evaluate(Easing ease, float t, float overshoot = 1.70158f, float period = 0f, AnimationCurve? curve = null)
    {
        // The ends are returned directly because some formulas miss them: InExpo would give 2^-10,
        // about 0.001, at t = 0. A custom curve decides its own end values.
        if (t <= 0f)
        {
            return ease == Easing.Custom && curve != null ? curve.Evaluate(0f) : 0f;
        }
        if (t >= 1f)
        {
            // Easing.Zero makes its jump to 1 here, since its case below returns 0.
            return ease == Easing.Custom && curve != null ? curve.Evaluate(1f) : 1f;
        }
        // Back curves go negative or past 1: InBack at t = 0.5 with the default overshoot gives
        // 0.25 * (2.70158 * 0.5 - 1.70158), about -0.088. Linear, Unset and Custom without a curve
        // yield t itself.
        return ease switch
        {
            Easing.InSine => 1f - float.Cos(t * HalfPi),
            Easing.OutSine => float.Sin(t * HalfPi),
            Easing.InOutSine => -0.5f * (float.Cos(float.Pi * t) - 1f),
            Easing.InQuad => t * t,
            Easing.OutQuad => -t * (t - 2f),
            Easing.InOutQuad => InOut(t, 2),
            Easing.InCubic => t * t * t,
            Easing.OutCubic => Out(t, 3),
            Easing.InOutCubic => InOut(t, 3),
            Easing.InQuart => float.Pow(t, 4),
            Easing.OutQuart => Out(t, 4),
            Easing.InOutQuart => InOut(t, 4),
            Easing.InQuint => float.Pow(t, 5),
            Easing.OutQuint => Out(t, 5),
            Easing.InOutQuint => InOut(t, 5),
            Easing.InExpo => float.Pow(2f, 10f * (t - 1f)),
            Easing.OutExpo => 1f - float.Pow(2f, -10f * t),
            Easing.InOutExpo => t < 0.5f ? 0.5f * float.Pow(2f, 20f * t - 10f) : 1f - 0.5f * float.Pow(2f, -20f * t + 10f),
            Easing.InCirc => 1f - float.Sqrt(1f - t * t),
            Easing.OutCirc => float.Sqrt(1f - (t - 1f) * (t - 1f)),
            Easing.InOutCirc => t < 0.5f ? 0.5f * (1f - float.Sqrt(1f - 4f * t * t)) : 0.5f * (float.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f),
            Easing.InElastic => 1f - Elastic(1f - t, overshoot, period),
            Easing.OutElastic => Elastic(t, overshoot, period),
            Easing.InOutElastic => t < 0.5f ? 0.5f * (1f - Elastic(1f - 2f * t, overshoot, period)) : 0.5f * Elastic(2f * t - 1f, overshoot, period) + 0.5f,
            Easing.InBack => t * t * ((overshoot + 1f) * t - overshoot),
            Easing.OutBack => 1f - Evaluate(Easing.InBack, 1f - t, overshoot),
            Easing.InOutBack => t < 0.5f ? 0.5f * Evaluate(Easing.InBack, 2f * t, overshoot * 1.525f) : 0.5f + 0.5f * Evaluate(Easing.OutBack, 2f * t - 1f, overshoot * 1.525f),
            Easing.InBounce => 1f - Bounce(1f - t),
            Easing.OutBounce => Bounce(t),
            Easing.InOutBounce => t < 0.5f ? 0.5f * (1f - Bounce(1f - 2f * t)) : 0.5f * Bounce(2f * t - 1f) + 0.5f,
            Easing.Flash or Easing.InFlash or Easing.OutFlash or Easing.InOutFlash => Flash(ease, t, overshoot, period),
            Easing.Zero => 0f,
            Easing.Custom => curve?.Evaluate(t) ?? t,
            _ => t,
        };
    }

    static float Out(float t, int power) => 1f - float.Pow(1f - t, power);

    /// <summary>
    /// The halves meet at 0.5. With power 2, t = 0.25 gives 0.5 * 0.5 / 2 = 0.125 and t = 0.75
    /// gives 1 - 0.125 = 0.875.
    /// </summary>
    static float InOut(float t, int power) =>
        t < 0.5f ? float.Pow(2f * t, power) / 2f : 1f - float.Pow(2f - 2f * t, power) / 2f;

    /// <summary>The out-elastic curve: settles on 1 in swings of the given amplitude and period.</summary>
    static float Elastic(float t, float amplitude, float period)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        // At t = 1 the decaying swing still has about a thousandth of its amplitude, so the end is
        // set exactly.
        if (t >= 1f)
        {
            return 1f;
        }
        float p = period > 0f ? period : 0.3f;
        float a = amplitude;
        float s;
        // Asin needs 1 / a to be at most 1, so smaller amplitudes are raised to 1. The shift s
        // starts the sine at -1 / a, which puts the curve at 0 when t = 0.
        if (a < 1f)
        {
            a = 1f;
            s = p / 4f;
        }
        else
        {
            s = p / (2f * float.Pi) * float.Asin(1f / a);
        }
        return a * float.Pow(2f, -10f * t) * float.Sin((t - s) * (2f * float.Pi) / p) + 1f;
    }

    static float Bounce(float t)
    {
        // 7.5625 is 2.75 squared, so the first parabola reaches 1 at t = 1 / 2.75. The later ones
        // dip to 0.75, 0.9375 and 0.984375 and meet at 1 on their borders; changing one constant
        // alone opens a jump.
        const float n = 7.5625f;
        if (t < 1f / 2.75f)
        {
            return n * t * t;
        }
        if (t < 2f / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / 2.75f;
        return n * t * t + 0.984375f;
    }

    /// <summary>Blinks: each blink goes out to the end and back; the last one lands on the end.</summary>
    static float Flash(Easing ease, float t, float blinks, float settle)
    {
        // A fractional count rounds up, so the default 1.70158 gives two segments of 0.5; t = 0.75
        // is then halfway through segment 1.
        int count = Math.Max(1, (int)float.Ceiling(blinks));
        float segment = 1f / count;
        // Rounding in the division could yield count itself, hence the cap.
        int index = Math.Min(count - 1, (int)(t / segment));
        float local = (t - index * segment) / segment;
        float shape = ease switch
        {
            Easing.InFlash => local * local,
            Easing.OutFlash => 1f - (1f - local) * (1f - local),
            Easing.InOutFlash => Evaluate(Easing.InOutQuad, local),
            _ => local,
        };
        // Even segments run outwards and odd ones back, so neighbours join without a jump.
        float wave = index % 2 == 0 ? shape : 1f - shape;
        // A positive settle weakens later segments and a negative one strengthens them: with
        // settle 0.5 and two segments, segment 1 is scaled by 1 - 0.5 * 1 / 2 = 0.75.
        float damping = 1f - KilnMath.Clamp(settle, -1f, 1f) * index / count;
        // With an odd count the last segment runs outwards and skips the damping, so that it still
        // arrives at 1.
        return index == count - 1 && count % 2 == 1 ? wave : wave * damping;
    }
}
