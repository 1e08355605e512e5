using System.Runtime.CompilerServices;

namespace Toqn.Vm.Values;

/// <summary>
/// A script value: a tag, a 64-bit payload (int, real bits, bool, enum member) and an object reference for
/// heap kinds. Scalars never allocate.
/// </summary>
internal readonly struct Value : IEquatable<Value>
{
    public readonly object? Obj;
    public readonly long Bits;
    public readonly ValueTag Tag;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Value(ValueTag tag, long bits, object? obj)
    {
        Tag = tag;
        Bits = bits;
        Obj = obj;
    }

    // Made where they are used, not read from static fields: precompiled code reaches a static field through a
    // call into the runtime.
    public static Value Nil => default;
    public static Value True => new(ValueTag.Bool, 1, null);
    public static Value False => new(ValueTag.Bool, 0, null);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Value Int(long v) => new(ValueTag.Int, v, null);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Value Real(double v) => new(ValueTag.Real, BitConverter.DoubleToInt64Bits(v), null);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Value Bool(bool v) => new(ValueTag.Bool, v ? 1 : 0, null);

    /// <summary>A copy of a value that holds no object; storing it needs no GC write barrier.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Value Scalar(ValueTag tag, long bits) => new(tag, bits, null);

    public static Value Str(string s) => new(ValueTag.String, 0, s);
    public static Value Arr(QnArray a) => new(ValueTag.Array, 0, a);
    public static Value MapOf(QnMap m) => new(ValueTag.Map, 0, m);
    public static Value Fn(object f) => new(ValueTag.Function, 0, f);
    public static Value Object(object o) => new(ValueTag.Object, 0, o);
    public static Value ClassOf(object c) => new(ValueTag.Class, 0, c);
    public static Value StructOf(StructValue s) => new(ValueTag.Struct, 0, s);
    public static Value HostOf(HostProxy p) => new(ValueTag.Host, 0, p);
    public static Value RefOf(RefCell c) => new(ValueTag.Ref, 0, c);
    public static Value EnumOf(EnumType type, long member) => new(ValueTag.Enum, member, type);

    public bool IsNil => Tag == ValueTag.Nil;
    public bool IsInt => Tag == ValueTag.Int;
    public bool IsReal => Tag == ValueTag.Real;
    public bool IsNumber => Tag is ValueTag.Int or ValueTag.Real;
    public bool IsString => Tag == ValueTag.String;

    public long AsInt => Bits;
    public double AsReal => BitConverter.Int64BitsToDouble(Bits);
    public bool AsBool => Bits != 0;
    // One compare of the object's type each, where a cast in precompiled code is a call into the runtime; the
    // types are sealed, so the test is the cast's own. An object of another type still fails as a cast does.
    public string AsString
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Obj is null || Obj.GetType() == typeof(string) ? Unsafe.As<string>(Obj)! : throw NotOfType("a string");
    }

    public QnArray AsArray
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Obj is null || Obj.GetType() == typeof(QnArray) ? Unsafe.As<QnArray>(Obj)! : throw NotOfType("an array");
    }

    public QnMap AsMap
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Obj is null || Obj.GetType() == typeof(QnMap) ? Unsafe.As<QnMap>(Obj)! : throw NotOfType("a map");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static InvalidCastException NotOfType(string kind) => new($"the value is not {kind}");

    /// <summary>Only nil and false are false.</summary>
    public bool IsTruthy
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Tag > ValueTag.Bool || (Tag == ValueTag.Bool && Bits != 0);
    }

    /// <summary>The numeric value as a real (ints promote).</summary>
    public double ToDouble() => Tag == ValueTag.Int ? Bits : AsReal;

    public bool Equals(Value other) => ValueEquality.AreEqual(this, other);
    public override bool Equals(object? obj) => obj is Value v && Equals(v);
    public override int GetHashCode() => ValueEquality.Hash(this);
    public static bool operator ==(Value a, Value b) => a.Equals(b);
    public static bool operator !=(Value a, Value b) => !a.Equals(b);
    public override string ToString() => ValueFormatter.ToText(this);
}
