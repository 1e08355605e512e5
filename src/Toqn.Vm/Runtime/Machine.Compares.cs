using System.Runtime.CompilerServices;
using Toqn.Vm.Bytecode;
using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

/// <summary>Comparisons and map keys paid for by the characters they read (<see cref="StringWork"/>).</summary>
internal sealed partial class Machine
{
    // The interpreter's forms. One instruction compares or hashes once, so its units come off the slice at once and
    // the slice is looked at by the next backward jump or call: the instruction needs no ip written back, and the loop
    // keeps its shape. Kept out of line, as the general forms of the operators are.

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool StepEqual(in Value a, in Value b)
    {
        bool equal = StringWork.Equal(a, b, out long units);
        _budget -= units;
        return equal;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Value StepCompare(OpCode op, in Value a, in Value b)
    {
        if (a.Tag != ValueTag.String || b.Tag != ValueTag.String) return Arithmetic.Binary(op, a, b);
        int order = StringWork.Order(a.AsString, b.AsString, out long units);
        _budget -= units;
        return Value.Bool(op switch { OpCode.Lt => order < 0, OpCode.Le => order <= 0, OpCode.Gt => order > 0, _ => order >= 0 });
    }

    private void StepKey(in Value key) => _budget -= StringWork.KeyUnits(key);

    // The library's forms, charged at once: one call may compare or hash many times.

    /// <summary>Script equality, a long string comparison paid for.</summary>
    internal bool AreEqual(in Value a, in Value b)
    {
        bool equal = StringWork.Equal(a, b, out long units);
        if (units > 0) Charge(units);
        return equal;
    }

    /// <summary>The ordinal order of two strings, paid for by the characters read.</summary>
    internal int CompareStrings(string x, string y)
    {
        int order = StringWork.Order(x, y, out long units);
        if (units > 0) Charge(units);
        return order;
    }

    /// <summary>Charges hashing <paramref name="key"/> for a map.</summary>
    internal void ChargeKey(in Value key)
    {
        long units = StringWork.KeyUnits(key);
        if (units > 0) Charge(units);
    }
}
