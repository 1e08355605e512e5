/*
 * Answers whether a font covers a codepoint. Parse turns the charset text into inclusive ranges
 * and sorts them once, and Contains then binary searches that array, which does not change
 * afterwards.
 */
using System.Globalization;

namespace KilnEngine.Desktop.Text;

/// <summary>
/// The codepoints a font file has glyphs for, read from fontconfig's charset text
/// ("20-7e a0-17f 4e00 ..."; hexadecimal, single values or ranges).
/// </summary>
internal sealed class FontCoverage
{
    private readonly (int First, int Last)[] _ranges;

    private FontCoverage((int First, int Last)[] ranges)
    {
        _ranges = ranges;
    }

    public int RangeCount => _ranges.Length;

    public static FontCoverage Parse(string charset)
    {
        var ranges = new List<(int, int)>();
        foreach (string token in charset.Split((char[])[' ', '\n', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            // A single value becomes a range of one: "4e00" gives (0x4E00, 0x4E00). Tokens that
            // are not hexadecimal or run backwards, such as "7e-20", are skipped without an error.
            int dash = token.IndexOf('-', StringComparison.Ordinal);
            string first = dash < 0 ? token : token[..dash];
            string last = dash < 0 ? token : token[(dash + 1)..];
            if (int.TryParse(first, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int from)
                && int.TryParse(last, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int to)
                && from <= to)
            {
                ranges.Add((from, to));
            }
        }
        ranges.Sort();
        return new FontCoverage(ranges.ToArray());
    }

    /// <summary>
    /// Relies on ranges that are sorted and do not overlap; Parse sorts but does not merge. With
    /// 20-7e, a0-17f and 4e00, looking for 0x90 tries a0-17f, then 20-7e, and ends false.
    /// </summary>
    public bool Contains(int codepoint)
    {
        int low = 0;
        int high = _ranges.Length - 1;
        while (low <= high)
        {
            int middle = (low + high) >>> 1;
            var (first, last) = _ranges[middle];
            if (codepoint < first) { high = middle - 1; }
            else if (codepoint > last) { low = middle + 1; }
            else { return true; }
        }
        return false;
    }
}
