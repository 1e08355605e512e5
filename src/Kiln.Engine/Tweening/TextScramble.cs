namespace KilnEngine.Tweening;

/// <summary>Which characters stand in for the not-yet-revealed part of a text tween.</summary>
public enum TextScramble
{
    None,
    All,
    Uppercase,
    Lowercase,
    Numerals,
    Custom,
}
