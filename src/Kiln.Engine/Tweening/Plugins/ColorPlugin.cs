/*
 * Animates a colour channel by channel as start plus change times progress. Progress is not
 * clamped here, so an overshooting ease carries channels past the end value.
 */
namespace KilnEngine.Tweening;

internal sealed class ColorPlugin : TweenPlugin<Color, Color, ColorOptions>
{
    public static readonly ColorPlugin Instance = new();

    public override Color FromValue(Color value, Color end) => value;

    public override Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);

    public override Color Change(Color start, Color end) => new(end.r - start.r, end.g - start.g, end.b - start.b, end.a - start.a);

    /// <summary>
    /// Shifts the start by whole changes: a red of 0.2 with a change of 0.1 over 3 loops gives 0.5.
    /// </summary>
    public override Color Offset(Color start, Color change, int loops) =>
        new(start.r + change.r * loops, start.g + change.g * loops, start.b + change.b * loops, start.a + change.a * loops);

    public override Color Evaluate(in ColorOptions options, Color start, Color end, Color change, float progress)
    {
        float a = start.a + change.a * progress;
        // With alphaOnly the start's red, green and blue are kept, so the end colour's own
        // channels have no effect; a fade can pass black with the wanted alpha.
        return options.alphaOnly
            ? new Color(start.r, start.g, start.b, a)
            : new Color(start.r + change.r * progress, start.g + change.g * progress, start.b + change.b * progress, a);
    }

    public override Color Convert(object value) =>
        value is Color c ? c : throw new ArgumentException($"a colour tween takes a colour, not {value}", nameof(value));
}
