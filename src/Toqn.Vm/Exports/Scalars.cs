using System.Runtime.CompilerServices;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Vm.Exports;

/// <summary>How scalar values cross: what the host reads from a cell of any kind, and what it stores.</summary>
internal static class Scalars
{
    /// <summary>Integers, enum values and booleans (1 or 0) read as themselves, a real truncated toward zero
    /// (saturating), anything else as 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ToInt(in Value v) => v.Tag switch
    {
        ValueTag.Int or ValueTag.Enum or ValueTag.Bool => v.Bits,
        ValueTag.Real => double.IsNaN(v.AsReal) ? 0 : (long)Math.Clamp(Math.Truncate(v.AsReal), long.MinValue, long.MaxValue),
        _ => 0,
    };

    /// <summary>Reals and integers (an integer argument may meet a real parameter); anything else 0.</summary>
    public static double ToReal(in Value v) => v.Tag switch
    {
        ValueTag.Real => v.AsReal,
        ValueTag.Int or ValueTag.Enum => v.Bits,
        _ => 0,
    };

    /// <summary>A null text is nil; a text longer than the VM allows is cut to that length.</summary>
    public static Value Text(string? s)
    {
        if (s is null) return Value.Nil;
        return Value.Str(s.Length > Limits.MaxStringLength ? s[..Limits.MaxStringLength] : s);
    }

    /// <summary>A member of the enum the VM gave that id, or a plain integer when it has no such enum.</summary>
    public static Value Enum(Machine vm, long value, short enumId) =>
        vm.Host.GetEnum(enumId) is { } type ? Value.EnumOf(type, value) : Value.Int(value);
}
