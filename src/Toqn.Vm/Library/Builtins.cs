/*
 * Binds the general global functions: logging, conversion, text and JSON, timers and tasks, and
 * the host's slots, then adds the maths and struct functions. Each delegate gets the calling
 * machine and a span of arguments. Expect, Number, Seconds and Callable check an argument and hand
 * it back, or throw ScriptException, so they can be nested inside the call that uses it.
 * Formatted, Parsed and Counted work the same way for cost: they charge the machine's budget and
 * return what they were given. Timers and suspended tasks live in the machine's scheduler, not
 * here.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Vm.Library;

/// <summary>The global functions every program sees.</summary>
internal static partial class Builtins
{
    /// <summary>The host's reserved static slots are 0 (reset) to 4 (handle release).</summary>
    private const long MaxReservedSlot = 4;

    /// <summary>
    /// The two numbers after a name are the least and most arguments, with -1 for no upper limit.
    /// Bodies index a[0] without testing the length, so lowering a least count means adding a
    /// check.
    /// </summary>
    public static void Register(Machine vm)
    {
        vm.DefineNative("log", 0, -1, (m, a) => LogAt(m, 0, a));
        vm.DefineNative("print", 0, -1, (m, a) => LogAt(m, 0, a));
        vm.DefineNative("log_warning", 0, -1, (m, a) => LogAt(m, 1, a));
        vm.DefineNative("log_error", 0, -1, (m, a) => LogAt(m, 2, a));
        vm.DefineNative("len", 1, 1, (m, a) => Value.Int(Length(a[0])));
        vm.DefineNative("str", 1, 1, (m, a) => Value.Str(Formatted(m, ValueFormatter.ToText(a[0]))));
        vm.DefineNative("int", 1, 1, (m, a) => ToInt(a[0]));
        vm.DefineNative("real", 1, 1, (m, a) => ToReal(a[0]));
        vm.DefineNative("type", 1, 1, (m, a) => Value.Str(TypeNames.Of(a[0])));
        // The message is turned into text only when the assertion fails.
        vm.DefineNative("assert", 1, 2, (m, a) => a[0].IsTruthy ? Value.Nil
            : throw new ScriptException(a.Length > 1 ? ValueFormatter.ToText(a[1]) : "assertion failed"));
        vm.DefineNative("keys", 1, 1, (m, a) => BuiltinMethods.MapKeys(Counted(m, Expect(a[0], ValueTag.Map, "keys").AsMap)));
        vm.DefineNative("values", 1, 1, (m, a) => BuiltinMethods.MapValues(Counted(m, Expect(a[0], ValueTag.Map, "values").AsMap)));
        vm.DefineNative("format", 1, -1, (m, a) =>
            Value.Str(Formatted(m, TextFormat.Apply(Expect(a[0], ValueTag.String, "format").AsString, a[1..]))));
        vm.DefineNative("json_encode", 1, 1, (m, a) => Value.Str(Formatted(m, Json.Encode(a[0]))));
        // Arguments are evaluated before the call, so the charge is made before decoding starts.
        vm.DefineNative("json_decode", 1, 1, (m, a) => Json.Decode(Parsed(m, Expect(a[0], ValueTag.String, "json_decode").AsString)));
        // The 0 stands where "every" passes its interval again: this timer does not repeat. The id
        // returned is what cancel takes.
        vm.DefineNative("after", 2, 2, (m, a) => Value.Int(m.Scheduler.AddTimer(Seconds(a[0], "after"), 0, Callable(a[1], "after"))));
        vm.DefineNative("every", 2, 2, (m, a) =>
        {
            double s = Seconds(a[0], "every");
            // Seconds accepts 0, which suits "after", but a repeating timer needs time between its
            // runs.
            if (s <= 0) throw new ScriptException("every needs an interval above 0 seconds");
            return Value.Int(m.Scheduler.AddTimer(s, s, Callable(a[1], "every")));
        });
        vm.DefineNative("cancel", 1, 1, (m, a) => Value.Bool(m.Scheduler.Cancel(Expect(a[0], ValueTag.Int, "cancel").AsInt)));
        vm.DefineNative("spawn", 1, -1, (m, a) =>
        {
            // What follows the function is handed on as its arguments: spawn(f, 1, 2) passes 1 and
            // 2.
            m.Scheduler.Spawn(Callable(a[0], "spawn"), a[1..]);
            return Value.Nil;
        });
        vm.DefineNative("wait", 1, 1, (m, a) =>
        {
            m.Scheduler.Suspend(Seconds(a[0], "wait"), "wait");
            return Value.Nil;
        });
        vm.DefineNative("yield", 0, 0, (m, a) =>
        {
            // Suspends as wait(0) would, but under its own name.
            m.Scheduler.Suspend(0, "yield");
            return Value.Nil;
        });
        vm.DefineNative("time", 0, 0, (m, a) => Value.Real(m.Scheduler.Now));
        vm.DefineNative("host_static", 1, -1, (m, a) =>
        {
            // Only the host's reserved slots: a number cut to 32 bits would land anywhere in its tables.
            long slot = Expect(a[0], ValueTag.Int, "host_static").AsInt;
            // The range is tested on the long, before the cast: 4294967296 cut to 32 bits would
            // pass for slot 0.
            return slot is >= 0 and <= MaxReservedSlot
                ? m.Host.CallSlot(m, (int)slot, a[1..])
                : throw new ScriptException($"host_static: argument mismatch, slot {slot} is none of the host's reserved slots 0 to {MaxReservedSlot}");
        });
        RegisterMath(vm);
        RegisterStructs(vm);
    }

    private static Value LogAt(Machine vm, int level, ReadOnlySpan<Value> args)
    {
        // With no arguments Joined gives an empty text, so log() still logs an entry; several
        // values are parted by single spaces.
        string text = args.Length == 1 ? ValueFormatter.ToText(args[0]) : Joined(args);
        vm.Log(level, Formatted(vm, text));
        return Value.Nil;
    }

    // A method of its own, so that a single value is logged without loading the query library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string Joined(ReadOnlySpan<Value> args) => string.Join(" ", args.ToArray().Select(v => ValueFormatter.ToText(v)));

    /// <summary>A text made by formatting values, which took work in proportion to its length: the budget is charged for it.</summary>
    private static string Formatted(Machine vm, string text)
    {
        // The length is known only once the text exists, so this charge follows the work it pays
        // for.
        vm.Charge(text.Length, Costs.FormattedCharsPerUnit);
        return text;
    }

    /// <summary>A text about to be parsed into values: the budget is charged for its length first.</summary>
    private static string Parsed(Machine vm, string text)
    {
        vm.Charge(text.Length, Costs.ParsedCharsPerUnit);
        return text;
    }

    /// <summary>
    /// Charges by SlotCount rather than Count, because slots can be without an entry and a walk
    /// over the map still visits them.
    /// </summary>
    private static QnMap Counted(Machine vm, QnMap map)
    {
        vm.Charge(map.SlotCount, Costs.CopiesPerUnit);
        return map;
    }

    /// <summary>
    /// A string is measured in UTF-16 units, so a character outside the basic plane counts as 2.
    /// </summary>
    public static long Length(in Value v) => v.Tag switch
    {
        ValueTag.String => v.AsString.Length,
        ValueTag.Array => v.AsArray.Count,
        ValueTag.Map => v.AsMap.Count,
        _ => throw new ScriptException($"len of {TypeNames.Of(v)}"),
    };

    /// <summary>
    /// Compares the tag exactly and converts nothing. Returning the value lets a caller read it at
    /// once, as in Expect(...).AsInt.
    /// </summary>
    public static Value Expect(in Value v, ValueTag tag, string fn)
    {
        if (v.Tag != tag) throw new ScriptException($"{fn} expects {tag.ToString().ToLowerInvariant()}, got {TypeNames.Of(v)}");
        return v;
    }

    /// <summary>
    /// The result is a double even for an int; callers that must keep an int test IsInt before
    /// coming here.
    /// </summary>
    public static double Number(in Value v, string fn)
    {
        if (!v.IsNumber) throw new ScriptException($"{fn} expects a number, got {TypeNames.Of(v)}");
        return v.ToDouble();
    }

    private static double Seconds(in Value v, string fn)
    {
        double s = Number(v, fn);
        // NaN would slip past s < 0, so it is tested by name. Zero is allowed.
        if (double.IsNaN(s) || double.IsInfinity(s) || s < 0) throw new ScriptException($"{fn} expects a number of seconds, at least 0");
        return s;
    }

    /// <summary>
    /// A class passes as well as a function, and comes back unchanged.
    /// </summary>
    public static Value Callable(in Value v, string fn)
    {
        if (v.Tag is not (ValueTag.Function or ValueTag.Class)) throw new ScriptException($"{fn} expects a function, got {TypeNames.Of(v)}");
        return v;
    }

    /// <summary>
    /// Text that is no number gives nil, while a number out of range or a type without a case
    /// throws.
    /// </summary>
    private static Value ToInt(in Value v)
    {
        switch (v.Tag)
        {
            case ValueTag.Int: return v;
            case ValueTag.Enum: return Value.Int(v.Bits);
            case ValueTag.Bool: return Value.Int(v.Bits);
            case ValueTag.Real:
                // Cuts toward zero: 2.9 gives 2 and -2.9 gives -2.
                double d = Math.Truncate(v.AsReal);
                if (double.IsNaN(d) || d < long.MinValue || d > long.MaxValue) throw new ScriptException($"int of {ValueFormatter.RealText(v.AsReal)} is out of range");
                return Value.Int((long)d);
            case ValueTag.String:
                var s = v.AsString.Trim();
                // Whole numbers are tried first because a double would round large ones:
                // "9007199254740993" keeps its last digit only this way.
                if (long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n)) return Value.Int(n);
                // Takes texts such as "2.7" (2) and "1e3" (1000) through the Real case, so "1e30"
                // throws there instead of giving nil.
                if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double r)) return ToInt(Value.Real(r));
                return Value.Nil;
            default: throw new ScriptException($"int of {TypeNames.Of(v)}");
        }
    }

    /// <summary>
    /// Bool has no case here, unlike in ToInt, so real(true) throws.
    /// </summary>
    private static Value ToReal(in Value v)
    {
        switch (v.Tag)
        {
            case ValueTag.Real: return v;
            case ValueTag.Int:
            case ValueTag.Enum: return Value.Real(v.Bits);
            case ValueTag.String:
                // The invariant culture makes the point the decimal mark on every system; "1,5"
                // gives nil, as this style allows no group separators.
                return double.TryParse(v.AsString.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double r) ? Value.Real(r) : Value.Nil;
            default: throw new ScriptException($"real of {TypeNames.Of(v)}");
        }
    }
}
