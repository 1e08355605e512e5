/*
 * Turns a script value into text, with ToText as the entry point. Strings and simple values return
 * at once; the other kinds are written by Append into one StringBuilder shared by the whole
 * recursion. Append calls itself for array items and map entries, one depth level further each
 * time, and goes back to ToText for simple nested values. It stops writing once the text passes
 * Limits.MaxStringLength, and the outer ToText then throws, so shortened text is not returned.
 */
using System.Globalization;
using System.Text;

namespace Toqn.Vm.Values;

/// <summary>The text form of values (<c>str</c>, <c>log</c>, interpolation). Nested containers stop at a
/// fixed depth so cycles print as "..." instead of running away.</summary>
internal static class ValueFormatter
{
    public static string ToText(in Value v)
    {
        switch (v.Tag)
        {
            case ValueTag.String: return (string)v.Obj!;
            // IntText negates in unsigned arithmetic: -5 becomes 0 - (2^64 - 5) = 5 behind a minus
            // sign, and long.MinValue, which has no positive long, still gives its digits.
            case ValueTag.Int: return IntText(v.Bits);
            case ValueTag.Real: return RealText(v.AsReal);
            case ValueTag.Bool: return v.Bits != 0 ? "true" : "false";
            case ValueTag.Nil: return "nil";
        }
        var sb = new StringBuilder();
        Append(sb, v, 0, false);
        if (sb.Length > Limits.MaxStringLength) throw new ScriptException("string too long");
        return sb.ToString();
    }

    /// <summary>
    /// The Values prefix is needed, because inside this class the bare name RealText means this
    /// method and not the type.
    /// </summary>
    public static string RealText(double d) => Values.RealText.Of(d);

    /// <summary>The invariant digits of an integer, made without a format provider: naming one loads the
    /// culture data, which a program that only prints integers would otherwise pay for at its first print.</summary>
    private static string IntText(long n) => n < 0 ? "-" + (0UL - (ulong)n).ToString() : ((ulong)n).ToString();

    private static void Append(StringBuilder sb, in Value v, int depth, bool quoted)
    {
        // Only stops the growth; the length stays over the limit, which is how ToText knows to
        // throw.
        if (sb.Length > Limits.MaxStringLength) return;
        switch (v.Tag)
        {
            case ValueTag.String:
                if (quoted) sb.Append('"').Append((string)v.Obj!).Append('"');
                else sb.Append((string)v.Obj!);
                return;
            case ValueTag.Array:
                // The outermost container has depth 0. With a limit of 2, an array that holds
                // itself prints as [[[...]]].
                if (depth >= Limits.MaxFormatDepth) { sb.Append("[...]"); return; }
                var a = (QnArray)v.Obj!;
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Append(sb, a.Items[i], depth + 1, true);
                    if (sb.Length > Limits.MaxStringLength) return;
                }
                sb.Append(']');
                return;
            case ValueTag.Map:
                if (depth >= Limits.MaxFormatDepth) { sb.Append("{...}"); return; }
                var m = (QnMap)v.Obj!;
                sb.Append('{');
                bool first = true;
                for (int i = 0; i < m.SlotCount; i++)
                {
                    // The loop runs over slots, and some may hold no entry, so the flag and not
                    // the index decides where a comma goes.
                    if (!m.TryGetEntry(i, out var k, out var val)) continue;
                    if (!first) sb.Append(", ");
                    first = false;
                    Append(sb, k, depth + 1, true);
                    sb.Append(": ");
                    Append(sb, val, depth + 1, true);
                    if (sb.Length > Limits.MaxStringLength) return;
                }
                sb.Append('}');
                return;
            case ValueTag.Function:
                sb.Append("<fn ").Append(FunctionName(v.Obj)).Append('>');
                return;
            case ValueTag.Object:
                if (v.Obj is ScriptInstance inst)
                    sb.Append(inst.Class.IsProgramShape ? "<program " : "<").Append(inst.Class.Name).Append('>');
                return;
            case ValueTag.Class:
                sb.Append("<class ").Append(TypeNames.ClassName(v.Obj)).Append('>');
                return;
            case ValueTag.Enum:
                var e = (EnumType)v.Obj!;
                // A number without a member name prints as digits, such as Name.7.
                sb.Append(e.Name).Append('.').Append(e.NameOf(v.Bits) ?? v.Bits.ToString(CultureInfo.InvariantCulture));
                return;
            case ValueTag.Struct:
                var s = (StructValue)v.Obj!;
                sb.Append(s.Kind).Append('(');
                for (int i = 0; i < s.Arity; i++)
                {
                    if (i > 0) sb.Append(", ");
                    sb.Append(ToText(s.Get(i)));
                }
                sb.Append(')');
                return;
            case ValueTag.Host:
                var p = (HostProxy)v.Obj!;
                sb.Append('<').Append(p.Class?.Name ?? "host").Append(' ').Append(p.HostId).Append('>');
                return;
            case ValueTag.Ref:
                sb.Append("<ref>");
                return;
            default:
                // Nil, bool, int and real end here, and ToText returns them without calling
                // Append. A tag handled in neither switch would send the two methods round without
                // end.
                sb.Append(ToText(v));
                return;
        }
    }

    /// <summary>
    /// A bound method gives the name of the function it wraps; null or an unknown kind gives "?".
    /// </summary>
    public static string FunctionName(object? f) => f switch
    {
        Closure c => c.Proto.Name,
        BoundMethod b => FunctionName(b.Method.Obj),
        INamedFunction n => n.Name,
        _ => "?",
    };
}
