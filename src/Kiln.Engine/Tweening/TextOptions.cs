namespace KilnEngine.Tweening;

/// <summary>The options of a text tween.</summary>
public struct TextOptions
{
    /// <summary>Counts rich-text tags as no characters.</summary>
    public bool richTextEnabled;

    public TextScramble scrambleMode;

    /// <summary>The characters of <see cref="TextScramble.Custom"/>.</summary>
    public string? scrambleChars;
}
