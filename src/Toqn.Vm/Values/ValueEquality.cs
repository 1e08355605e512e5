namespace Toqn.Vm.Values;

/// <summary>Script equality: numbers by value (1 == 1.0), strings and structs by content, host proxies and
/// enum members by id, everything else by identity.</summary>
internal static class ValueEquality
{
    public static bool AreEqual(in Value a, in Value b)
    {
        if (a.Tag == b.Tag)
        {
            switch (a.Tag)
            {
                case ValueTag.Nil: return true;
                case ValueTag.Bool:
                case ValueTag.Int: return a.Bits == b.Bits;
                case ValueTag.Real: return a.AsReal == b.AsReal;
                case ValueTag.Enum: return a.Bits == b.Bits && ((EnumType)a.Obj!).Id == ((EnumType)b.Obj!).Id;
                case ValueTag.String: return string.Equals(a.AsString, b.AsString, StringComparison.Ordinal);
                case ValueTag.Struct: return ((StructValue)a.Obj!).SameAs((StructValue)b.Obj!);
                case ValueTag.Host: return ((HostProxy)a.Obj!).HostId == ((HostProxy)b.Obj!).HostId;
                default: return ReferenceEquals(a.Obj, b.Obj);
            }
        }
        if (a.Tag == ValueTag.Int && b.Tag == ValueTag.Real) return CompareExactly(a.Bits, b.AsReal) == 0;
        if (a.Tag == ValueTag.Real && b.Tag == ValueTag.Int) return CompareExactly(b.Bits, a.AsReal) == 0;
        if (a.Tag == ValueTag.Enum && b.Tag == ValueTag.Int) return a.Bits == b.Bits;
        if (a.Tag == ValueTag.Int && b.Tag == ValueTag.Enum) return a.Bits == b.Bits;
        return false;
    }

    /// <summary>An int against a real by their exact values (no rounding of the int to a real): -1, 0 or
    /// 1, or null when the real is nan.</summary>
    public static int? CompareExactly(long i, double d)
    {
        if (double.IsNaN(d)) return null;
        // 2^63 is the first real above every long; -2^63 is itself a long.
        if (d >= 9223372036854775808.0) return -1;
        if (d < -9223372036854775808.0) return 1;
        double floor = Math.Floor(d);
        long whole = (long)floor;
        if (i != whole) return i < whole ? -1 : 1;
        return d > floor ? -1 : 0;
    }

    public static int Hash(in Value v)
    {
        switch (v.Tag)
        {
            case ValueTag.Nil: return 0;
            case ValueTag.Bool:
            case ValueTag.Int:
            case ValueTag.Enum: return v.Bits.GetHashCode();
            case ValueTag.Real:
                double d = v.AsReal;
                return d == Math.Floor(d) && d >= long.MinValue && d <= long.MaxValue ? ((long)d).GetHashCode() : d.GetHashCode();
            case ValueTag.String: return string.GetHashCode(v.AsString, StringComparison.Ordinal);
            case ValueTag.Host: return ((HostProxy)v.Obj!).HostId.GetHashCode();
            case ValueTag.Struct: return ((StructValue)v.Obj!).ContentHash();
            default: return System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(v.Obj);
        }
    }
}
