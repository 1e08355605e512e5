/*
 * Builds tweeners that drive a UI component's property through a getter and setter pair, towards
 * an end value over a duration. The lambdas capture the target and touch the property only when
 * the tweener calls them, so the start is the value found at the first step, not the one at the
 * time of the call. Image and Text share the Graphic helpers at the bottom, while Outline has its
 * own pair because its colour is effectColor. The tweener is returned so that callers can go on
 * configuring it.
 */
using KilnEngine.UI;
using static KilnEngine.Tweening.EngineTweenShortcuts;

namespace KilnEngine.Tweening;

/// <summary>Tweens of UI values: graphic colours and fades, fills, texts, layout sizes, outline effects, scroll positions and slider values.</summary>
public static class UITweenShortcuts
{
    public static ValueTweener<Color, Color, ColorOptions> TweenColor(this Image target, Color endValue, float duration) => GraphicColor(target, endValue, duration);

    public static ValueTweener<Color, Color, ColorOptions> TweenFade(this Image target, float endValue, float duration) => GraphicFade(target, endValue, duration);

    /// <summary>
    /// Clamps the end to 0..1 once, before the tweener is made: 1.5 becomes 1 and -0.2 becomes 0.
    /// An end set later through ChangeEndValue does not pass through this clamp.
    /// </summary>
    public static ValueTweener<float, float, FloatOptions> TweenFillAmount(this Image target, float endValue, float duration) =>
        On(target, Tweens.To(() => target.fillAmount, v => target.fillAmount = v, Math.Clamp(endValue, 0f, 1f), duration));

    public static ValueTweener<Color, Color, ColorOptions> TweenColor(this Text target, Color endValue, float duration) => GraphicColor(target, endValue, duration);

    public static ValueTweener<Color, Color, ColorOptions> TweenFade(this Text target, float endValue, float duration) => GraphicFade(target, endValue, duration);

    /// <summary>Types the text in over the current one.</summary>
    public static ValueTweener<string, string, TextOptions> TweenText(this Text target, string endValue, float duration, bool richTextEnabled = true, TextScramble scrambleMode = TextScramble.None, string? scrambleChars = null)
    {
        // A null text is read as an empty string, so the tween has a real string to start from.
        var tween = On(target, Tweens.To(() => target.text ?? string.Empty, s => target.text = s, endValue, duration));
        // The options are a struct stored on the tweener and read again on every step, so setting
        // them after creation is enough as long as it happens before the first step.
        tween.plugOptions = new TextOptions { richTextEnabled = richTextEnabled, scrambleMode = scrambleMode, scrambleChars = scrambleChars };
        return tween;
    }

    /// <summary>
    /// Packs two separate floats into one vector, so width and height share one duration and
    /// progress and stay in step.
    /// </summary>
    public static ValueTweener<Vector2, Vector2, VectorOptions> TweenPreferredSize(this LayoutElement target, Vector2 endValue, float duration) =>
        On(target, Tweens.To(() => new Vector2(target.preferredWidth, target.preferredHeight), v => { target.preferredWidth = v.x; target.preferredHeight = v.y; }, endValue, duration));

    public static ValueTweener<Vector2, Vector2, VectorOptions> TweenMinSize(this LayoutElement target, Vector2 endValue, float duration) =>
        On(target, Tweens.To(() => new Vector2(target.minWidth, target.minHeight), v => { target.minWidth = v.x; target.minHeight = v.y; }, endValue, duration));

    public static ValueTweener<Vector2, Vector2, VectorOptions> TweenFlexibleSize(this LayoutElement target, Vector2 endValue, float duration) =>
        On(target, Tweens.To(() => new Vector2(target.flexibleWidth, target.flexibleHeight), v => { target.flexibleWidth = v.x; target.flexibleHeight = v.y; }, endValue, duration));

    public static ValueTweener<Color, Color, ColorOptions> TweenColor(this Outline target, Color endValue, float duration) =>
        On(target, Tweens.To(() => target.effectColor, c => target.effectColor = c, endValue, duration));

    /// <summary>
    /// The end colour carries only the alpha; its red, green and blue are zero. Without AlphaOnly
    /// the outline would head for black as well as for the new alpha.
    /// </summary>
    public static ValueTweener<Color, Color, ColorOptions> TweenFade(this Outline target, float endValue, float duration) =>
        AlphaOnly(On(target, Tweens.To(() => target.effectColor, c => target.effectColor = c, new Color(0f, 0f, 0f, endValue), duration)));

    /// <summary>
    /// Changes the outline's effectDistance, not the scale of a transform.
    /// </summary>
    public static ValueTweener<Vector2, Vector2, VectorOptions> TweenScale(this Outline target, Vector2 endValue, float duration) =>
        On(target, Tweens.To(() => target.effectDistance, v => target.effectDistance = v, endValue, duration));

    public static ValueTweener<Vector2, Vector2, VectorOptions> TweenNormalizedPos(this ScrollRect target, Vector2 endValue, float duration) =>
        On(target, Tweens.To(() => target.normalizedPosition, v => target.normalizedPosition = v, endValue, duration));

    public static ValueTweener<float, float, FloatOptions> TweenHorizontalNormalizedPos(this ScrollRect target, float endValue, float duration) =>
        On(target, Tweens.To(() => target.horizontalNormalizedPosition, v => target.horizontalNormalizedPosition = v, endValue, duration));

    public static ValueTweener<float, float, FloatOptions> TweenVerticalNormalizedPos(this ScrollRect target, float endValue, float duration) =>
        On(target, Tweens.To(() => target.verticalNormalizedPosition, v => target.verticalNormalizedPosition = v, endValue, duration));

    public static ValueTweener<float, float, FloatOptions> TweenValue(this Slider target, float endValue, float duration, bool snapping = false)
    {
        var tween = On(target, Tweens.To(() => target.value, v => target.value = v, endValue, duration));
        // plugOptions is a public field, so this writes into the tweener's own struct. Were it a
        // property, the struct would come back as a copy and could not be changed in place.
        tween.plugOptions.snapping = snapping;
        return tween;
    }

    static ValueTweener<Color, Color, ColorOptions> GraphicColor(Graphic target, Color endValue, float duration) =>
        On(target, Tweens.To(() => target.color, c => target.color = c, endValue, duration));

    /// <summary>
    /// As with the outline fade, the zero red, green and blue are only filler, and AlphaOnly must
    /// wrap the tween to keep the graphic's own tint.
    /// </summary>
    static ValueTweener<Color, Color, ColorOptions> GraphicFade(Graphic target, float endValue, float duration) =>
        AlphaOnly(On(target, Tweens.To(() => target.color, c => target.color = c, new Color(0f, 0f, 0f, endValue), duration)));
}
