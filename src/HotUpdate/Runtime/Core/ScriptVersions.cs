using System.Globalization;

namespace HotUpdate;

/// <summary>The order of two script versions, as the script deployment decides whether the packed scripts are newer.</summary>
public static class ScriptVersions
{
    /// <summary>
    /// Compares the trimmed texts part by part as whole numbers, a missing part counting as zero (1.9 orders before
    /// 1.10). When either is not a dotted list of whole numbers, the texts are compared character by character,
    /// with a warning.
    /// </summary>
    public static int Compare(string a, string b)
    {
        if (TryParts(a.Trim(), out long[] x) && TryParts(b.Trim(), out long[] y))
        {
            for (int i = 0; i < Math.Max(x.Length, y.Length); i++)
            {
                long p = i < x.Length ? x[i] : 0;
                long q = i < y.Length ? y[i] : 0;
                if (p != q)
                {
                    return p < q ? -1 : 1;
                }
            }
            return 0;
        }
        SimpleLog.LogWarning("脚本版本不是数字版本号，按文本比较：[" + a + "] / [" + b + "]");
        return Math.Sign(string.CompareOrdinal(a, b));
    }

    /// <summary>The parts of a dotted list of whole numbers (digits only, none empty); false for any other text.</summary>
    internal static bool TryParts(string text, out long[] parts)
    {
        string[] pieces = text.Split('.');
        parts = new long[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].Length == 0 || !pieces[i].All(char.IsAsciiDigit)
                || !long.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i]))
            {
                return false;
            }
        }
        return true;
    }
}
