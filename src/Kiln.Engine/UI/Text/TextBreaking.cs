namespace KilnEngine.UI;

/// <summary>Character classes that line breaking and the stand-in metrics need.</summary>
public static class TextBreaking
{
    /// <summary>CJK ideographs, kana, hangul and full-width forms: drawn full width, breakable between any two.</summary>
    public static bool IsWideCharacter(int c) =>
        (c >= 0x1100 && c <= 0x115F) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3)
        || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60)
        || (c >= 0xFFE0 && c <= 0xFFE6);

    public static bool IsSpace(char c) => c == ' ' || c == '\t' || c == '\u3000';
}
