using System.Globalization;
using System.Text;

namespace Toqn.Vm.Values;

/// <summary>
/// How a real prints: the shortest digits that read back as the same number, written out in full in the
/// everyday range (magnitudes from 1e-12 up to below 1e22: "0.0000001", "1000000000000000000000.0"), and
/// with an exponent beyond it ("1.5e-15", "2e+30"). A whole real keeps its ".0", so it never reads as an int.
/// </summary>
internal static class RealText
{
    private const int SmallestPlainExponent = -12;
    private const int LargestPlainExponent = 21;

    public static string Of(double d)
    {
        if (double.IsNaN(d)) return "nan";
        if (double.IsPositiveInfinity(d)) return "inf";
        if (double.IsNegativeInfinity(d)) return "-inf";
        if (d == 0) return double.IsNegative(d) ? "-0.0" : "0.0";
        var (digits, point) = ShortestDigits(Math.Abs(d));
        var sb = new StringBuilder();
        if (d < 0) sb.Append('-');
        int exponent = point - 1;
        if (exponent is < SmallestPlainExponent or > LargestPlainExponent)
        {
            sb.Append(digits[0]);
            if (digits.Length > 1) sb.Append('.').Append(digits, 1, digits.Length - 1);
            sb.Append('e').Append(exponent < 0 ? '-' : '+').Append(Math.Abs(exponent).ToString(CultureInfo.InvariantCulture));
        }
        else if (point <= 0) sb.Append("0.").Append('0', -point).Append(digits);
        else if (point >= digits.Length) sb.Append(digits).Append('0', point - digits.Length).Append(".0");
        else sb.Append(digits, 0, point).Append('.').Append(digits, point, digits.Length - point);
        return sb.ToString();
    }

    /// <summary>The significant digits of a positive number (no leading or trailing zeros) and where the
    /// decimal point goes among them: value = 0.digits × 10^point.</summary>
    private static (string Digits, int Point) ShortestDigits(double positive)
    {
        string r = positive.ToString("R", CultureInfo.InvariantCulture);
        int e = r.IndexOf('E');
        string mantissa = e < 0 ? r : r[..e];
        int exponent = e < 0 ? 0 : int.Parse(r[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        int dot = mantissa.IndexOf('.');
        string whole = dot < 0 ? mantissa : mantissa[..dot];
        string digits = whole + (dot < 0 ? "" : mantissa[(dot + 1)..]);
        int point = whole.Length + exponent;
        int lead = 0;
        while (lead < digits.Length - 1 && digits[lead] == '0') lead++;
        digits = digits[lead..].TrimEnd('0');
        return (digits.Length == 0 ? "0" : digits, point - lead);
    }
}
