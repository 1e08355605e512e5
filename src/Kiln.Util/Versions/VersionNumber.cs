using System.Globalization;

namespace Kiln.Util.Versions;

/// <summary>
/// A version: 1 to <see cref="MaxParts"/> parts of ASCII digits joined by ".", each a 32-bit number, at most
/// <see cref="MaxLength"/> characters in all. It is what the packer writes and what the boot builds file names and
/// paths from, so a text with anything else in it ("1.0/../x", "1.0-beta", " 1", "-1", an empty part) is none.
/// Versions order part by part, a missing part counting as zero: 1.2 orders as 1.2.0, 1.9 before 1.10.
/// </summary>
public sealed class VersionNumber : IComparable<VersionNumber>
{
    public const int MaxParts = 8;

    public const int MaxLength = 64;

    private readonly int[] _parts;

    private VersionNumber(string text, int[] parts)
    {
        Text = text;
        _parts = parts;
    }

    /// <summary>The text it was read from.</summary>
    public string Text { get; }

    /// <summary>How many parts the text has (1.2.0 has three).</summary>
    public int PartCount => _parts.Length;

    /// <summary>Reads a version; false for any text that is not one.</summary>
    public static bool TryParse(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out VersionNumber? version)
    {
        version = null;
        if (text is not { Length: > 0 and <= MaxLength })
        {
            return false;
        }
        string[] pieces = text.Split('.');
        if (pieces.Length > MaxParts)
        {
            return false;
        }
        int[] parts = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].Length == 0 || !pieces[i].All(char.IsAsciiDigit)
                || !int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i]))
            {
                return false;
            }
        }
        version = new VersionNumber(text, parts);
        return true;
    }

    /// <summary>Reads a version; a text that is not one raises <see cref="FormatException"/> naming it.</summary>
    public static VersionNumber Parse(string? text) =>
        TryParse(text, out VersionNumber? version)
            ? version
            : throw new FormatException($"[{text}] is not a version: 1 to {MaxParts} whole numbers joined by \".\", at most {MaxLength} characters");

    /// <summary>Part by part, a missing part counting as zero.</summary>
    public int CompareTo(VersionNumber? other)
    {
        if (other is null)
        {
            return 1;
        }
        for (int i = 0; i < Math.Max(_parts.Length, other._parts.Length); i++)
        {
            int x = i < _parts.Length ? _parts[i] : 0;
            int y = i < other._parts.Length ? other._parts[i] : 0;
            if (x != y)
            {
                return x < y ? -1 : 1;
            }
        }
        return 0;
    }

    public override string ToString() => Text;
}
