namespace KilnEngine.UI;

/// <summary>The tints of a selectable's states, a multiplier over them and the fade time between them.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor, float colorMultiplier, float fadeDuration)
{
    public static ColorBlock defaultColorBlock => new(
        new Color(1, 1, 1, 1), new Color(0.9607843f, 0.9607843f, 0.9607843f, 1), new Color(0.7843137f, 0.7843137f, 0.7843137f, 1),
        new Color(0.9607843f, 0.9607843f, 0.9607843f, 1), new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5019608f), 1, 0.1f);
}
