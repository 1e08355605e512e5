/*
 * Builds a string from a template and script values, copying plain text and replacing the braced
 * fields. Apply finds a field, picks its argument and hands the text after the colon to Write.
 * Write has Spec.Parse split that text into settings, turns the value into text by its type
 * letter, then adds sign and padding. A malformed template, a missing argument or a value of the
 * wrong kind ends in a ScriptException, so no partial result is returned.
 */
using System.Globalization;
using System.Text;
using Toqn.Vm.Values;

namespace Toqn.Vm.Library;

/// <summary>
/// <c>format(template, args...)</c>: each <c>{}</c> takes the next argument, <c>{N}</c> argument N (from 0);
/// after a colon comes how to write it: <c>[[fill]align][+][0][width][.precision][type]</c> with align
/// <c>&lt;</c> <c>&gt;</c> <c>^</c>, type <c>f</c> (fixed decimals), <c>e</c>, <c>d</c>, <c>x</c>, <c>X</c>,
/// <c>b</c> or <c>s</c>. <c>{{</c> and <c>}}</c> write a brace.
/// </summary>
internal static class TextFormat
{
    /// <summary>
    /// Caps what one short field can make the builder append as padding.
    /// </summary>
    private const int MaxWidth = 1000;
    private const int MaxPrecision = 100;

    public static string Apply(string template, ReadOnlySpan<Value> args)
    {
        var sb = new StringBuilder(template.Length + 16 * args.Length);
        int next = 0;
        for (int i = 0; i < template.Length; i++)
        {
            char c = template[i];
            if (c == '}')
            {
                if (i + 1 < template.Length && template[i + 1] == '}') i++;
                else throw new ScriptException("format: a single '}' (write '}}' for a brace)");
                sb.Append('}');
                continue;
            }
            if (c != '{')
            {
                sb.Append(c);
                continue;
            }
            if (i + 1 < template.Length && template[i + 1] == '{')
            {
                sb.Append('{');
                i++;
                continue;
            }
            // The first closing brace ends the field, so a fill character can be '{' but not '}'.
            int close = template.IndexOf('}', i + 1);
            if (close < 0) throw new ScriptException("format: a '{' without its '}'");
            string field = template[(i + 1)..close];
            int colon = field.IndexOf(':');
            string which = colon < 0 ? field : field[..colon];
            // Numbered fields leave the counter alone: "{} {0} {}" takes arguments 0, 0 and 1.
            // NumberStyles.None refuses signs and spaces, so a parsed index is not negative; one
            // too big for an int fails to parse and gets the same error.
            int index = which.Length == 0 ? next++
                : int.TryParse(which, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n
                : throw new ScriptException($"format: '{{{field}}}' names no argument (use {{}} or {{0}}, {{1}}...)");
            if (index >= args.Length) throw new ScriptException($"format: no argument {index} (it was given {args.Length})");
            Write(sb, args[index], colon < 0 ? "" : field[(colon + 1)..]);
            // Tested after each field, so a template of many wide fields stops early instead of
            // being built to its end first.
            if (sb.Length > Limits.MaxStringLength) throw new ScriptException($"format: result too long (more than {Limits.MaxStringLength} characters)");
            // The loop's own increment then steps past the closing brace.
            i = close;
        }
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, in Value v, string spec)
    {
        var s = Spec.Parse(spec);
        // Without a type letter, or with 's', the last three arms decide: precision means decimals
        // for a number but a maximum length for other values. With 'e', 12345 at precision 2 gives
        // "1.23e+4"; with no precision up to six decimals are written and trailing zeros dropped.
        // Hex and binary write a negative number's 64-bit pattern, so -1 in 'x' is sixteen f's.
        string body = s.Type switch
        {
            'f' => Fixed(Number(v, spec), s.Precision ?? 6),
            'e' => Number(v, spec).ToString((s.Precision is { } p ? "0." + new string('0', p) : "0.######") + "e+0", CultureInfo.InvariantCulture),
            'd' => Integer(v, spec).ToString(CultureInfo.InvariantCulture),
            'x' => Integer(v, spec).ToString("x", CultureInfo.InvariantCulture),
            'X' => Integer(v, spec).ToString("X", CultureInfo.InvariantCulture),
            'b' => Convert.ToString(Integer(v, spec), 2),
            _ when s.Precision is { } p && v.IsNumber => Fixed(v.ToDouble(), p),
            _ when s.Precision is { } p => Truncate(ValueFormatter.ToText(v), p),
            _ => ValueFormatter.ToText(v),
        };
        // The minus is taken off so that zeros can go between sign and digits: "06.1f" with
        // -3.14159 has body "3.1", pad 2 and gives "-003.1".
        bool negative = body.StartsWith('-');
        string sign = negative ? "-" : s.Plus && v.IsNumber ? "+" : "";
        if (negative) body = body[1..];
        int pad = Math.Max(0, s.Width - sign.Length - body.Length);
        // Zero padding overrides fill and alignment, but for numbers only; other values fall
        // through to ordinary padding.
        if (s.Zero && v.IsNumber)
        {
            sb.Append(sign).Append('0', pad).Append(body);
            return;
        }
        char align = s.Align ?? (v.IsNumber ? '>' : '<');
        // When centring an odd pad the extra character goes right: pad 5 is split into 2 and 3.
        int left = align switch { '>' => pad, '^' => pad / 2, _ => 0 };
        sb.Append(s.Fill, left).Append(sign).Append(body).Append(s.Fill, pad - left);
    }

    private static string Fixed(double d, int decimals) =>
        double.IsFinite(d) ? d.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) : RealText.Of(d);

    private static string Truncate(string text, int length) => text.Length <= length ? text : text[..length];

    private static double Number(in Value v, string spec) =>
        v.IsNumber ? v.ToDouble() : throw new ScriptException($"format: '{spec}' needs a number, not {TypeNames.Of(v)}");

    /// <summary>
    /// A real is refused even when it is whole, since only these two tags are read as an integer
    /// from Bits.
    /// </summary>
    private static long Integer(in Value v, string spec) =>
        v.Tag is ValueTag.Int or ValueTag.Enum ? v.Bits : throw new ScriptException($"format: '{spec}' needs an int, not {TypeNames.Of(v)}");

    /// <summary>
    /// A null Align lets the value's kind choose the side, and a null Precision lets the type
    /// choose its default.
    /// </summary>
    private readonly record struct Spec(char Fill, char? Align, bool Plus, bool Zero, int Width, int? Precision, char Type)
    {
        public static Spec Parse(string spec)
        {
            int i = 0;
            char fill = ' ';
            char? align = null;
            // The second character is tested first so that an alignment sign can itself be the
            // fill: "<>5" fills with '<' and aligns right, while ">5" falls to the next branch.
            if (spec.Length >= 2 && spec[1] is '<' or '>' or '^')
            {
                fill = spec[0];
                align = spec[1];
                i = 2;
            }
            else if (spec.Length >= 1 && spec[0] is '<' or '>' or '^')
            {
                align = spec[0];
                i = 1;
            }
            bool plus = i < spec.Length && spec[i] == '+';
            if (plus) i++;
            // Taken before the width, so "05" is zero padding with width 5, while "10" is just
            // width 10.
            bool zero = i < spec.Length && spec[i] == '0';
            if (zero) i++;
            int width = Digits(spec, ref i, MaxWidth, "width") ?? 0;
            int? precision = null;
            if (i < spec.Length && spec[i] == '.')
            {
                i++;
                precision = Digits(spec, ref i, MaxPrecision, "precision") ?? throw Bad(spec);
            }
            char type = '\0';
            if (i < spec.Length && spec[i] is 'f' or 'e' or 'd' or 'x' or 'X' or 'b' or 's') type = spec[i++];
            // The parts are read in one fixed order, so anything unknown, repeated or misplaced is
            // left over here, such as the '+' in "0+5".
            if (i != spec.Length) throw Bad(spec);
            return new Spec(fill, align, plus, zero, width, precision, type);
        }

        /// <summary>
        /// Moves i past the digits and returns null when there are none: a missing width becomes 0,
        /// but a '.' without digits is an error. A number too long for an int is reported as over
        /// the maximum.
        /// </summary>
        private static int? Digits(string spec, ref int i, int max, string what)
        {
            int start = i;
            while (i < spec.Length && char.IsAsciiDigit(spec[i])) i++;
            if (i == start) return null;
            if (!int.TryParse(spec.AsSpan(start, i - start), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > max)
                throw new ScriptException($"format: {what} in '{spec}' is more than {max}");
            return n;
        }

        private static ScriptException Bad(string spec) => new($"format: cannot read '{spec}' (expected [[fill]align][+][0][width][.precision][type])");
    }
}
