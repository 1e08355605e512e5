using Kiln.Util.Versions;

namespace HotUpdate;

/// <summary>The order of two script versions, as the script deployment decides whether the packed scripts are newer.</summary>
public static class ScriptVersions
{
    /// <summary>
    /// Compares the trimmed texts as versions (<see cref="VersionNumber"/>: part by part, a missing part counting as
    /// zero, so 1.9 orders before 1.10). When either is not a version, the texts are compared character by
    /// character, with a warning.
    /// </summary>
    public static int Compare(string a, string b)
    {
        if (VersionNumber.TryParse(a.Trim(), out VersionNumber? x) && VersionNumber.TryParse(b.Trim(), out VersionNumber? y))
        {
            return x.CompareTo(y);
        }
        SimpleLog.LogWarning("脚本版本不是数字版本号，按文本比较：[" + a + "] / [" + b + "]");
        return Math.Sign(string.CompareOrdinal(a, b));
    }
}
