/*
 * Models a script value as a type tag plus the fields that this type uses. The factories pick the
 * tag and fill the matching field, so tests and FakeToqn seldom call the constructor directly.
 * Equality serves the assertions, while the text form serves both the call log and the keys of
 * maps.
 */
using toqn.api;

namespace ToQn.Runtime.Tests.Fakes;

/// <summary>One value cell of the fake library.</summary>
public sealed record FakeValue(long Type, long Int = 0, double Real = 0, string? Text = null, nint Handle = 0)
{
    /// <summary>The components of a value struct, widened as the library hands them over.</summary>
    public double[]? Components { get; init; }

    /// <summary>The elements of an array, stored by value.</summary>
    public List<FakeValue>? Items { get; init; }

    /// <summary>The entries of a map, by the text form of the key.</summary>
    public Dictionary<string, FakeValue>? Entries { get; init; }

    public static FakeValue Array(params FakeValue[] items) => new((long)ToQnValueType.ARRAY) { Items = items.ToList() };

    /// <summary>
    /// Whole-number components arrive here as doubles too, so the tag alone tells Vector3Int from
    /// Vector3.
    /// </summary>
    public static FakeValue Struct(ToQnValueType kind, params double[] components) =>
        new((long)kind) { Components = components };

    /// <summary>
    /// Replaces the record's own equality, which would compare component arrays by reference.
    /// Missing components equal an empty array, and Real.Equals makes NaN equal to itself.
    /// </summary>
    public bool Equals(FakeValue? other) =>
        other is not null && Type == other.Type && Int == other.Int && Real.Equals(other.Real) && Text == other.Text
        && Handle == other.Handle && (Components ?? []).SequenceEqual(other.Components ?? []);

    /// <summary>
    /// Components are left out, which is allowed: equal values still hash alike, and structs of one
    /// kind merely share a bucket.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Type, Int, Real, Text, Handle);

    /// <summary>
    /// One shared instance is enough, as its properties cannot be set after creation.
    /// </summary>
    public static FakeValue Nil { get; } = new((long)ToQnValueType.NIL);

    public static FakeValue Integer(long x) => new((long)ToQnValueType.INTEGER, Int: x);

    public static FakeValue Real64(double x) => new((long)ToQnValueType.REAL, Real: x);

    public static FakeValue Bool(bool x) => new((long)ToQnValueType.BOOL, Int: x ? 1 : 0);

    public static FakeValue String(string x) => new((long)ToQnValueType.STRING, Text: x);

    public static FakeValue Function(nint handle) => new((long)ToQnValueType.FUNCTION, Handle: handle);

    public static FakeValue Object(nint handle) => new((long)ToQnValueType.VHANDLE, Handle: handle);

    /// <summary>
    /// The cast keeps the low 16 bits of the class id, so it cannot spill into the tag above them.
    /// Id 9 of class 3 prints as "kiln:9:3".
    /// </summary>
    public static FakeValue KilnObject(long id, int classId) =>
        new(((long)ToQnValueType.KILN_OBJECT << 16) | (ushort)classId, Int: id);

    /// <summary>
    /// Expected call logs and map keys depend on these forms. Packed types, whose tag sits above
    /// bit 15, match no named case and reach the last arm, where the mask recovers the low 16 bits.
    /// </summary>
    public override string ToString() => (ToQnValueType)Type switch
    {
        ToQnValueType.NIL => "nil",
        ToQnValueType.INTEGER => $"{Text ?? "int"}:{Int}",
        ToQnValueType.REAL => $"real:{Real}",
        ToQnValueType.BOOL => $"bool:{Int}",
        ToQnValueType.STRING => $"string:{Text}",
        ToQnValueType.FUNCTION => $"function:{Handle}",
        ToQnValueType.VHANDLE => $"object:{Handle}",
        ToQnValueType.ARRAY => $"[{string.Join(", ", Items ?? [])}]",
        >= ToQnValueType.Vector2 and <= ToQnValueType.Vector3Int =>
            $"{(ToQnValueType)Type}({string.Join(", ", Components ?? [])})",
        _ => $"kiln:{Int}:{Type & 0xFFFF}",
    };
}
