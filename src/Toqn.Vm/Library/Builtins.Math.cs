/*
 * Gives the machine its numeric globals and one constructor for each name in KindNames.
 * RegisterMath and RegisterStructs only bind names to delegates; the work happens when a script
 * calls one. Arguments pass through Number or Expect, which throw ScriptException on the wrong
 * type. The three random functions share one captured generator, and MakeStruct can also be called
 * directly.
 */
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Vm.Library;

internal static partial class Builtins
{
    private static void RegisterMath(Machine vm)
    {
        vm.SetGlobal("PI", Value.Real(Math.PI));
        // The smallest int has no positive twin: its abs wraps to itself, as its negation does.
        vm.DefineNative("abs", 1, 1, (m, a) => a[0].IsInt ? Value.Int(a[0].AsInt < 0 ? unchecked(-a[0].AsInt) : a[0].AsInt) : Value.Real(Math.Abs(Number(a[0], "abs"))));
        // The sign picks the direction: -1 keeps the smaller value, 1 the larger.
        vm.DefineNative("min", 1, -1, (m, a) => Extreme(a, -1, "min"));
        vm.DefineNative("max", 1, -1, (m, a) => Extreme(a, 1, "max"));
        vm.DefineNative("floor", 1, 1, (m, a) => a[0].IsInt ? a[0] : RealToInt(Math.Floor(Number(a[0], "floor"))));
        vm.DefineNative("ceil", 1, 1, (m, a) => a[0].IsInt ? a[0] : RealToInt(Math.Ceiling(Number(a[0], "ceil"))));
        // Halves go away from zero, so 2.5 gives 3 and -2.5 gives -3; without the mode, .NET would
        // round 2.5 to the even 2.
        vm.DefineNative("round", 1, 1, (m, a) => a[0].IsInt ? a[0] : RealToInt(Math.Round(Number(a[0], "round"), MidpointRounding.AwayFromZero)));
        vm.DefineNative("sqrt", 1, 1, (m, a) => Value.Real(Math.Sqrt(Number(a[0], "sqrt"))));
        vm.DefineNative("sin", 1, 1, (m, a) => Value.Real(Math.Sin(Number(a[0], "sin"))));
        vm.DefineNative("cos", 1, 1, (m, a) => Value.Real(Math.Cos(Number(a[0], "cos"))));
        vm.DefineNative("tan", 1, 1, (m, a) => Value.Real(Math.Tan(Number(a[0], "tan"))));
        vm.DefineNative("atan2", 2, 2, (m, a) => Value.Real(Math.Atan2(Number(a[0], "atan2"), Number(a[1], "atan2"))));
        vm.DefineNative("pow", 2, 2, (m, a) => Value.Real(Math.Pow(Number(a[0], "pow"), Number(a[1], "pow"))));
        vm.DefineNative("exp", 1, 1, (m, a) => Value.Real(Math.Exp(Number(a[0], "exp"))));
        vm.DefineNative("ln", 1, 1, (m, a) => Value.Real(Math.Log(Number(a[0], "ln"))));
        vm.DefineNative("clamp", 3, 3, (m, a) =>
        {
            // Math.Clamp throws when its bounds are crossed, so the upper one is raised to the
            // lower: clamp(5, 10, 1) becomes Clamp(5, 10, 10) and gives 10.
            if (a[0].IsInt && a[1].IsInt && a[2].IsInt) return Value.Int(Math.Clamp(a[0].AsInt, a[1].AsInt, Math.Max(a[1].AsInt, a[2].AsInt)));
            double lo = Number(a[1], "clamp");
            return Value.Real(Math.Clamp(Number(a[0], "clamp"), lo, Math.Max(lo, Number(a[2], "clamp"))));
        });
        // A local captured by the three delegates below, so each registration has its own
        // sequence, and random_seed affects later draws by replacing the variable.
        var random = new Random(12345);
        vm.DefineNative("random", 0, 0, (m, a) => Value.Real(random.NextDouble()));
        vm.DefineNative("random_int", 2, 2, (m, a) =>
        {
            long lo = Expect(a[0], ValueTag.Int, "random_int").AsInt, hi = Expect(a[1], ValueTag.Int, "random_int").AsInt;
            if (hi < lo) throw new ScriptException("random_int needs low <= high");
            // NextInt64 excludes its upper bound, so random_int(1, 6) asks for (1, 7). Adding one
            // to long.MaxValue would wrap, so that bound is passed unchanged.
            return Value.Int(random.NextInt64(lo, hi == long.MaxValue ? hi : hi + 1));
        });
        vm.DefineNative("random_seed", 1, 1, (m, a) =>
        {
            random = new Random((int)Expect(a[0], ValueTag.Int, "random_seed").AsInt);
            return Value.Nil;
        });
    }

    private static Value RealToInt(double d)
    {
        // NaN needs its own test because each range comparison with it is false.
        if (double.IsNaN(d) || d < long.MinValue || d > long.MaxValue) throw new ScriptException("result out of int range");
        return Value.Int((long)d);
    }

    /// <summary>
    /// Returns one of the given values itself, not its double, so max(2, 1.5) stays the int 2.
    /// Comparisons are strict: on a tie the earlier value stays.
    /// </summary>
    private static Value Extreme(ReadOnlySpan<Value> args, int sign, string fn)
    {
        if (args.Length == 1 && args[0].Tag == ValueTag.Array)
        {
            var arr = args[0].AsArray;
            if (arr.Count == 0) throw new ScriptException($"{fn} of an empty array");
            // Runs again on the elements, so min([3, 1]) equals min(3, 1). The span stops at
            // Count, not at the end of Items.
            return Extreme(new ReadOnlySpan<Value>(arr.Items, 0, arr.Count), sign, fn);
        }
        var best = args[0];
        // The loop starts at 1, so the first value is checked here; otherwise min("a") would
        // return the string.
        Number(best, fn);
        for (int i = 1; i < args.Length; i++)
        {
            Number(args[i], fn);
            bool greater = args[i].ToDouble() > best.ToDouble();
            bool less = args[i].ToDouble() < best.ToDouble();
            if ((sign > 0 && greater) || (sign < 0 && less)) best = args[i];
        }
        return best;
    }

    private static void RegisterStructs(Machine vm)
    {
        for (int i = 0; i < KindNames.Length; i++)
        {
            // Declared inside the loop, so each delegate captures its own kind; outside it, all
            // would share the last one.
            var k = StructKind.Vector2 + i;
            int arity = StructValue.ArityOf(k);
            vm.SetGlobal(KindNames[i], Value.Fn(new NativeFunction(KindNames[i], 0, arity, (m, a) => MakeStruct(k, a)) { Constructs = k }));
        }
    }

    // The kinds are numbered from Vector2 on, in order: their names without a string made per call, and
    // without the enum's reflection when a machine starts.
    internal static readonly string[] KindNames =
    [
        nameof(StructKind.Vector2), nameof(StructKind.Vector3), nameof(StructKind.Vector4), nameof(StructKind.Color),
        nameof(StructKind.Quaternion), nameof(StructKind.Vector2Int), nameof(StructKind.Vector3Int),
    ];

    /// <summary>Vector3(1, 2, 3) and friends; missing components are 0 (alpha of a Color and w of a
    /// Quaternion default to 1).</summary>
    public static Value MakeStruct(StructKind k, ReadOnlySpan<Value> a)
    {
        // The buffers below have a fixed size, so the count is checked before anything is written
        // to them.
        if (a.Length > StructValue.ArityOf(k)) throw new ScriptException($"{k} takes at most {StructValue.ArityOf(k)} components, got {a.Length}");
        if (k is StructKind.Vector2Int or StructKind.Vector3Int)
        {
            // Components stay longs and must be ints: Vector2Int(1.5, 0) throws. Those not given
            // keep the buffer's 0, as does the third of a Vector2Int.
            Span<long> c = stackalloc long[3];
            for (int i = 0; i < a.Length; i++) c[i] = Expect(a[i], ValueTag.Int, KindNames[(int)k - (int)StructKind.Vector2]).AsInt;
            return Value.StructOf(new StructValue(k, c[0], c[1], c[2]));
        }
        Span<double> d = stackalloc double[4];
        if (k == StructKind.Color && a.Length < 4) d[3] = 1;
        // Only a call without arguments sets w: Quaternion() is (0, 0, 0, 1), while Quaternion(1,
        // 2, 3) leaves w at 0.
        if (k == StructKind.Quaternion && a.Length == 0) d[3] = 1;
        for (int i = 0; i < a.Length; i++) d[i] = Number(a[i], KindNames[(int)k - (int)StructKind.Vector2]);
        return Value.StructOf(new StructValue(k, d[0], d[1], d[2], d[3]));
    }
}
