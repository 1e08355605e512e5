using System.Runtime.CompilerServices;

namespace Toqn.Vm.Values;

/// <summary>
/// Comparisons and map keys whose work grows with their strings, with the budget units that work is worth (the rates
/// of <see cref="Costs"/>, in whole units: short strings cost nothing beyond the instruction that compares them).
/// </summary>
internal static class StringWork
{
    /// <summary>Script equality (<see cref="ValueEquality.AreEqual"/>) and the units of the characters it read.</summary>
    public static bool Equal(in Value a, in Value b, out long units)
    {
        units = 0;
        if (a.Tag != ValueTag.String || b.Tag != ValueTag.String) return ValueEquality.AreEqual(a, b);
        string x = a.AsString, y = b.AsString;
        // Strings of different lengths differ at once; others are read up to their first difference.
        if (x.Length != y.Length || x.Length < Costs.ComparedCharsPerUnit || ReferenceEquals(x, y)) return string.Equals(x, y);
        int same = CommonPrefix(x, y);
        units = Costs.WholeUnits(same, Costs.ComparedCharsPerUnit);
        return same == x.Length;
    }

    /// <summary>The ordinal order of two strings (the sign of <see cref="string.CompareOrdinal(string, string)"/>) and the units of the characters it read.</summary>
    public static int Order(string x, string y, out long units)
    {
        units = 0;
        int shorter = Math.Min(x.Length, y.Length);
        if (shorter < Costs.ComparedCharsPerUnit || ReferenceEquals(x, y)) return string.CompareOrdinal(x, y);
        int same = CommonPrefix(x, y);
        units = Costs.WholeUnits(same, Costs.ComparedCharsPerUnit);
        return same == shorter ? x.Length - y.Length : x[same] - y[same];
    }

    // Whole blocks are compared as fast as equality goes; only the block that differs is searched for the place.
    private static int CommonPrefix(string x, string y)
    {
        const int block = 4096;
        int shorter = Math.Min(x.Length, y.Length), same = 0;
        while (shorter - same > block && x.AsSpan(same, block).SequenceEqual(y.AsSpan(same, block))) same += block;
        int rest = Math.Min(block, shorter - same);
        return same + x.AsSpan(same, rest).CommonPrefixLength(y.AsSpan(same, rest));
    }

    /// <summary>The units of hashing <paramref name="key"/> for a map (a string keeps no hash; the compare with an equal
    /// stored key costs far less and rides on it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long KeyUnits(in Value key) =>
        key.Tag == ValueTag.String && key.AsString.Length >= Costs.HashedCharsPerUnit ? Costs.WholeUnits(key.AsString.Length, Costs.HashedCharsPerUnit) : 0;
}
