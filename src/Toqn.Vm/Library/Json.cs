/*
 * Turns script values into JSON text and back. Encoding recurses between Write, which enforces the
 * limits, and WriteValue, which appends the text, both filling one StringBuilder. Decoding lets
 * JsonDocument parse the whole text first, then Read builds values from its elements. The round
 * trip does not keep every type: enums come back as ints and map keys as strings. No state is kept
 * between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Toqn.Vm.Values;

namespace Toqn.Vm.Library;

/// <summary>json_encode / json_decode. Depth is bounded both ways; integral numbers decode as ints.</summary>
internal static class Json
{
    private const int MaxDepth = 64;

    public static string Encode(in Value v)
    {
        var sb = new StringBuilder();
        Write(sb, v, 0);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, in Value v, int depth)
    {
        // The outermost value has depth 0, so one at depth 65 throws. An array that contains
        // itself ends here instead of overflowing the stack.
        if (depth > MaxDepth) throw new ScriptException("json_encode: nested too deeply (or a cycle)");
        WriteValue(sb, v, depth);
        // Runs after each nested value too, so an oversized result stops part way rather than
        // after everything has been written.
        if (sb.Length > Limits.MaxStringLength) throw new ScriptException($"json_encode: result too long (more than {Limits.MaxStringLength} characters)");
    }

    private static void WriteValue(StringBuilder sb, in Value v, int depth)
    {
        switch (v.Tag)
        {
            case ValueTag.Nil: sb.Append("null"); return;
            case ValueTag.Bool: sb.Append(v.AsBool ? "true" : "false"); return;
            case ValueTag.Int:
            case ValueTag.Enum: sb.Append(v.Bits.ToString(CultureInfo.InvariantCulture)); return;
            case ValueTag.Real:
                double d = v.AsReal;
                // JSON has no spelling for these values.
                if (double.IsNaN(d) || double.IsInfinity(d)) throw new ScriptException("json_encode: cannot encode nan or inf");
                // "R" gives text that parses back to the same double. A whole real loses its
                // point: 2.0 is written as 2 and decodes as an int.
                sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
                return;
            case ValueTag.String: sb.Append(JsonSerializer.Serialize(v.AsString)); return;
            case ValueTag.Array:
                {
                    var a = v.AsArray;
                    sb.Append('[');
                    for (int i = 0; i < a.Count; i++)
                    {
                        if (i > 0) sb.Append(',');
                        Write(sb, a.Items[i], depth + 1);
                    }
                    sb.Append(']');
                    return;
                }
            case ValueTag.Map:
                {
                    var m = v.AsMap;
                    sb.Append('{');
                    // The index cannot decide the comma as it does for arrays: if slot 0 is empty,
                    // the first entry has a higher index and would get a leading comma.
                    bool first = true;
                    for (int i = 0; i < m.SlotCount; i++)
                    {
                        if (!m.TryGetEntry(i, out var k, out var val)) continue;
                        if (!first) sb.Append(',');
                        first = false;
                        // JSON names must be strings, so keys are written as text: key 1 becomes
                        // "1".
                        sb.Append(JsonSerializer.Serialize(ValueFormatter.ToText(k)));
                        sb.Append(':');
                        Write(sb, val, depth + 1);
                    }
                    sb.Append('}');
                    return;
                }
            default: throw new ScriptException($"json_encode: cannot encode {TypeNames.Of(v)}");
        }
    }

    public static Value Decode(string text)
    {
        try
        {
            // The document is disposed on return, so Read has to copy everything out of it first.
            // MaxDepth makes the parser refuse deep nesting.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
            return Read(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new ScriptException($"json_decode: {e.Message}");
        }
        catch (InvalidOperationException e)
        {
            // A string the text spells but UTF-16 cannot hold (a lone surrogate escape).
            throw new ScriptException($"json_decode: {e.Message}");
        }
    }

    /// <summary>
    /// Recurses without a depth count, relying on the limit the parser has already applied.
    /// </summary>
    private static Value Read(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return Value.Nil;
            case JsonValueKind.True: return Value.True;
            case JsonValueKind.False: return Value.False;
            case JsonValueKind.String: return Value.Str(e.GetString()!);
            case JsonValueKind.Number:
                // 3 becomes an int; 2.5, or a whole number too large for 64 bits such as
                // 9223372036854775808, becomes a real.
                return e.TryGetInt64(out long n) ? Value.Int(n) : Value.Real(e.GetDouble());
            case JsonValueKind.Array:
                {
                    int length = e.GetArrayLength();
                    // Checked before the array is allocated at its full length.
                    if (length > Limits.MaxArrayLength) throw new ScriptException($"json_decode: array too large (more than {Limits.MaxArrayLength} elements)");
                    var a = new QnArray(length);
                    foreach (var item in e.EnumerateArray()) a.Add(Read(item));
                    return Value.Arr(a);
                }
            // A parsed document leaves only objects for this case. Names stay strings, so {"1": 2}
            // is stored under "1", not under the int 1.
            default:
                {
                    var m = new QnMap();
                    foreach (var p in e.EnumerateObject()) m.Set(Value.Str(p.Name), Read(p.Value));
                    return Value.MapOf(m);
                }
        }
    }
}
