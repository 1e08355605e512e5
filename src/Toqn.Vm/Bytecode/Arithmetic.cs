/*
 * Works out script operators on Value operands and reports the combinations the language refuses.
 * Binary tests the operand types in a fixed order: it settles equality, strings and host events
 * itself, and passes ints to IntOp, int-real compares to MixedComparison, other number pairs to
 * RealOp and structs to StructOp. Negate and Complement are the one-operand forms. Nothing is kept
 * between calls. IntOp's division rules also serve int structs, so a change there reaches StructOp
 * too. Refusals are raised as ScriptException, with Symbol supplying the operator's text.
 */
using Toqn.Vm.Values;

namespace Toqn.Vm.Bytecode;

/// <summary>The general (slow) forms of the operators; the interpreter inlines the int and real cases.</summary>
internal static class Arithmetic
{
    /// <summary>The add of a small int that a fused instruction carries: a negative operand subtracts, so an
    /// error names the operator the script wrote.</summary>
    public static Value AddImmediate(in Value a, int delta) =>
        delta >= 0 ? Binary(OpCode.Add, a, Value.Int(delta)) : Binary(OpCode.Sub, a, Value.Int(-(long)delta));

    /// <summary>
    /// The order of the tests matters: equality and the bit operators return or throw before the
    /// number tests, the int pair is tried before the reals, and the string errors near the end
    /// rely on two strings having been handled above.
    /// </summary>
    public static Value Binary(OpCode op, in Value a, in Value b)
    {
        switch (op)
        {
            // Equality is settled here whatever the operand types are; IntOp and RealOp have no
            // case for it and would throw "bad operator".
            case OpCode.Eq: return Value.Bool(ValueEquality.AreEqual(a, b));
            case OpCode.Ne: return Value.Bool(!ValueEquality.AreEqual(a, b));
            case OpCode.BitAnd or OpCode.BitOr or OpCode.BitXor or OpCode.Shl or OpCode.Shr:
                // Enum members are flags as often as not: they take part as the ints they are.
                if (a.Tag is ValueTag.Int or ValueTag.Enum && b.Tag is ValueTag.Int or ValueTag.Enum) return IntOp(op, a.Bits, b.Bits);
                // A real is refused even when it is whole, so 4.0 & 1 ends here.
                throw new ScriptException($"'{Symbol(op)}' needs two ints, not {TypeNames.Of(a)} and {TypeNames.Of(b)}");
        }
        if (a.IsNumber && b.IsNumber)
        {
            if (a.IsInt && b.IsInt) return IntOp(op, a.AsInt, b.AsInt);
            // RealOp would first turn the int into a double, which rounds above 2^53:
            // 9007199254740993 would then equal 9007199254740992.0. Only the four order compares
            // take this exact path; mixed sums and products accept the rounding.
            if (op is OpCode.Lt or OpCode.Le or OpCode.Gt or OpCode.Ge && a.IsInt != b.IsInt) return MixedComparison(op, a, b);
            return RealOp(op, a.ToDouble(), b.ToDouble());
        }
        if (a.IsString && b.IsString)
        {
            string x = a.AsString, y = b.AsString;
            // An operator not listed, such as '-', leaves the switch and runs on to the general
            // error at the end.
            switch (op)
            {
                case OpCode.Add:
                    // The sum is made as a long because two int lengths could overflow an int and
                    // slip under the limit.
                    if ((long)x.Length + y.Length > Limits.MaxStringLength) throw new ScriptException($"string too long (more than {Limits.MaxStringLength} characters)");
                    return Value.Str(string.Concat(x, y));
                // Ordinal order compares UTF-16 code units, so it does not depend on the machine's
                // culture, and "Z" < "a" is true.
                case OpCode.Lt: return Value.Bool(string.CompareOrdinal(x, y) < 0);
                case OpCode.Le: return Value.Bool(string.CompareOrdinal(x, y) <= 0);
                case OpCode.Gt: return Value.Bool(string.CompareOrdinal(x, y) > 0);
                case OpCode.Ge: return Value.Bool(string.CompareOrdinal(x, y) >= 0);
            }
        }
        // The result is a value built from the event, the right operand and a flag that is true
        // for '-'. The right operand's type is not checked here.
        if (a.Obj is HostEvent evt && op is OpCode.Add or OpCode.Sub)
            return Value.Object(new HostEventChange(evt, b, op == OpCode.Sub));
        if (a.Tag == ValueTag.Struct) return StructOp(op, (StructValue)a.Obj!, b);
        // Multiplying commutes, so 2 * s runs as s * 2 with the struct first, as StructOp needs. 2
        // / s does not match and ends in the general error.
        if (op == OpCode.Mul && b.Tag == ValueTag.Struct && a.IsNumber) return StructOp(op, (StructValue)b.Obj!, a);
        // Exactly one side is a string by now, since two strings were joined above.
        if (op == OpCode.Add && (a.IsString || b.IsString))
            throw new ScriptException($"cannot add {TypeNames.Of(a)} and {TypeNames.Of(b)} (use str() or \"${{...}}\" to join text)");
        throw new ScriptException($"cannot apply '{Symbol(op)}' to {TypeNames.Of(a)} and {TypeNames.Of(b)}");
    }

    public static string Symbol(OpCode op) => op switch
    {
        OpCode.Add => "+",
        OpCode.Sub => "-",
        OpCode.Mul => "*",
        OpCode.Div => "/",
        OpCode.IDiv => "~/",
        OpCode.Mod => "%",
        OpCode.Lt => "<",
        OpCode.Le => "<=",
        OpCode.Gt => ">",
        OpCode.Ge => ">=",
        OpCode.Eq => "==",
        OpCode.Ne => "!=",
        OpCode.BitAnd => "&",
        OpCode.BitOr => "|",
        OpCode.BitXor => "^",
        OpCode.Shl => "<<",
        OpCode.Shr => ">>",
        OpCode.BitNot => "~",
        _ => op.ToString(),
    };

    /// <summary>
    /// Works on raw longs, which may be the bits of enum members as well as ints. Sums, differences
    /// and products wrap: the largest long plus 1 gives the smallest.
    /// </summary>
    public static Value IntOp(OpCode op, long x, long y)
    {
        switch (op)
        {
            case OpCode.Add: return Value.Int(unchecked(x + y));
            case OpCode.Sub: return Value.Int(unchecked(x - y));
            case OpCode.Mul: return Value.Int(unchecked(x * y));
            // '/' on ints gives a real: 7 / 2 is 3.5. A zero divisor does not throw here but gives
            // an infinity, or NaN for 0 / 0.
            case OpCode.Div: return Value.Real((double)x / y);
            case OpCode.IDiv:
                if (y == 0) throw new ScriptException("division by zero");
                // Dividing the smallest long by -1 makes .NET throw an overflow error, so -1 is
                // handled as a negation, which wraps back to the smallest long. Other divisors
                // truncate toward zero: -7 ~/ 2 is -3.
                return Value.Int(y == -1 ? unchecked(-x) : x / y);
            case OpCode.Mod:
                if (y == 0) throw new ScriptException("division by zero");
                // Any int leaves 0 modulo -1, and answering directly avoids the same overflow.
                // Otherwise the sign follows the left operand: -7 % 2 is -1.
                return Value.Int(y == -1 ? 0 : x % y);
            case OpCode.Lt: return Value.Bool(x < y);
            case OpCode.Le: return Value.Bool(x <= y);
            case OpCode.Gt: return Value.Bool(x > y);
            case OpCode.Ge: return Value.Bool(x >= y);
            case OpCode.BitAnd: return Value.Int(x & y);
            case OpCode.BitOr: return Value.Int(x | y);
            case OpCode.BitXor: return Value.Int(x ^ y);
            case OpCode.Shl: return Value.Int(x << ShiftCount(y));
            // The shift is on a signed long, so the sign is kept: -8 >> 1 is -4.
            case OpCode.Shr: return Value.Int(x >> ShiftCount(y));
            default: throw new ScriptException($"bad operator {op}");
        }
    }

    /// <summary>
    /// C# uses only the low six bits of the count for a long, so a shift by 64 would silently leave
    /// the value unchanged; counts outside 0 to 63 become a script error instead.
    /// </summary>
    private static int ShiftCount(long n) =>
        n is >= 0 and <= 63 ? (int)n : throw new ScriptException($"a shift count must be 0 to 63, not {n}");

    /// <summary>
    /// Flips all 64 bits, so ~5 is -6. An enum member gives a plain int, not a member.
    /// </summary>
    public static Value Complement(in Value a) =>
        a.Tag is ValueTag.Int or ValueTag.Enum ? Value.Int(~a.Bits) : throw new ScriptException($"'~' needs an int, not {TypeNames.Of(a)}");

    /// <summary>An int and a real compared by their exact values, as == does.</summary>
    private static Value MixedComparison(OpCode op, in Value a, in Value b)
    {
        // CompareExactly takes the int first, so when the real is on the left the operands are
        // swapped and the sign is turned back. For 2.5 > 2 it compares 2 with 2.5, gets a negative
        // order, and negates it to a positive one.
        int? order = a.IsInt ? ValueEquality.CompareExactly(a.AsInt, b.AsReal) : -ValueEquality.CompareExactly(b.AsInt, a.AsReal);
        // With no order between the two, all four compares are false; negating a null order above
        // leaves it null.
        if (order is not { } o) return Value.False;
        return Value.Bool(op switch { OpCode.Lt => o < 0, OpCode.Le => o <= 0, OpCode.Gt => o > 0, _ => o >= 0 });
    }

    /// <summary>
    /// Follows floating-point rules, except that '~/' gives an int and throws on a zero divisor.
    /// Division by zero with '/' gives an infinity or NaN, '%' by zero gives NaN, and order
    /// compares with NaN are false.
    /// </summary>
    public static Value RealOp(OpCode op, double x, double y)
    {
        switch (op)
        {
            case OpCode.Add: return Value.Real(x + y);
            case OpCode.Sub: return Value.Real(x - y);
            case OpCode.Mul: return Value.Real(x * y);
            case OpCode.Div: return Value.Real(x / y);
            case OpCode.IDiv:
                if (y == 0) throw new ScriptException("division by zero");
                double q = Math.Truncate(x / y);
                // NaN needs its own test because it is neither below nor above a bound; it arises,
                // for one, from dividing infinity by infinity.
                if (double.IsNaN(q) || q < long.MinValue || q > long.MaxValue) throw new ScriptException("integer division result out of range");
                return Value.Int((long)q);
            case OpCode.Mod: return Value.Real(x % y);
            case OpCode.Lt: return Value.Bool(x < y);
            case OpCode.Le: return Value.Bool(x <= y);
            case OpCode.Gt: return Value.Bool(x > y);
            case OpCode.Ge: return Value.Bool(x >= y);
            default: throw new ScriptException($"bad operator {op}");
        }
    }

    /// <summary>
    /// The struct is always s, whichever side it stood on in the script. Results are new
    /// StructValue objects; s and b are left as they are.
    /// </summary>
    private static Value StructOp(OpCode op, StructValue s, in Value b)
    {
        // Only structs of the same Kind add or subtract. The branch then tests IsInt on s alone,
        // so it relies on two structs of one Kind agreeing on it.
        if (b.Tag == ValueTag.Struct && ((StructValue)b.Obj!).Kind == s.Kind && op is OpCode.Add or OpCode.Sub)
        {
            var t = (StructValue)b.Obj!;
            // One expression serves both operators: with parts 1 and 3, '-' gives 1 + -1 * 3 = -2.
            int sign = op == OpCode.Add ? 1 : -1;
            return s.IsInt
                ? Value.StructOf(new StructValue(s.Kind, s.IX + sign * t.IX, s.IY + sign * t.IY, s.IZ + sign * t.IZ))
                : Value.StructOf(new StructValue(s.Kind, s.X + sign * t.X, s.Y + sign * t.Y, s.Z + sign * t.Z, s.W + sign * t.W));
        }
        if (b.IsNumber && op is OpCode.Mul or OpCode.Div)
        {
            if (s.IsInt)
            {
                // Int structs stay ints: '/' divides each part, truncating toward zero as '~/' does.
                if (!b.IsInt) throw new ScriptException($"cannot apply '{Symbol(op)}' to {s.Kind} and {TypeNames.Of(b)} (it takes an int)");
                long n = b.AsInt;
                if (op == OpCode.Mul) return Value.StructOf(new StructValue(s.Kind, unchecked(s.IX * n), unchecked(s.IY * n), unchecked(s.IZ * n)));
                // Going through IntOp gives each part the checks of '~/': a zero n throws a script
                // error and -1 cannot overflow. Parts 7 and -7 divided by 2 give 3 and -3.
                return Value.StructOf(new StructValue(s.Kind, IntOp(OpCode.IDiv, s.IX, n).AsInt, IntOp(OpCode.IDiv, s.IY, n).AsInt, IntOp(OpCode.IDiv, s.IZ, n).AsInt));
            }
            // A struct of reals takes an int or a real, and dividing by zero gives infinite or NaN
            // parts without an error.
            double d = b.ToDouble();
            return op == OpCode.Mul
                ? Value.StructOf(new StructValue(s.Kind, s.X * d, s.Y * d, s.Z * d, s.W * d))
                : Value.StructOf(new StructValue(s.Kind, s.X / d, s.Y / d, s.Z / d, s.W / d));
        }
        throw new ScriptException($"cannot apply '{Symbol(op)}' to {s.Kind} and {TypeNames.Of(b)}");
    }

    public static Value Negate(in Value a)
    {
        if (a.IsInt) return Value.Int(unchecked(-a.AsInt));
        if (a.IsReal) return Value.Real(-a.AsReal);
        // The factor must match the struct: StructOp refuses a real for an int struct, so that one
        // is multiplied by the int -1.
        if (a.Tag == ValueTag.Struct) return StructOp(OpCode.Mul, (StructValue)a.Obj!, ((StructValue)a.Obj!).IsInt ? Value.Int(-1) : Value.Real(-1));
        throw new ScriptException($"cannot negate {TypeNames.Of(a)}");
    }
}
