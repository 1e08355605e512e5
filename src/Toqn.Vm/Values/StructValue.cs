/*
 * Stores vector, colour and quaternion components: the integer kinds in IX to IZ, the others in X
 * to W, with the unused set left at zero. IsInt picks the set that Get reads and With replaces, so
 * an instance must come from the constructor that matches its kind. FieldIndex turns a field name
 * into the index that Get and With take.
 */
namespace Toqn.Vm.Values;

/// <summary>
/// An immutable value struct. Scripts see value semantics: writing a field of a struct held in a variable
/// stores a changed copy back into that variable.
/// </summary>
internal sealed class StructValue
{
    public readonly StructKind Kind;
    public readonly double X, Y, Z, W;
    public readonly long IX, IY, IZ;

    public StructValue(StructKind kind, double x, double y, double z = 0, double w = 0)
    {
        Kind = kind;
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    public StructValue(StructKind kind, long x, long y, long z)
    {
        Kind = kind;
        IX = x;
        IY = y;
        IZ = z;
    }

    public bool IsInt => Kind is StructKind.Vector2Int or StructKind.Vector3Int;

    public int Arity => ArityOf(Kind);

    public static int ArityOf(StructKind kind) => kind switch
    {
        StructKind.Vector2 or StructKind.Vector2Int => 2,
        StructKind.Vector3 or StructKind.Vector3Int => 3,
        _ => 4,
    };

    public static string FieldName(StructKind kind, int i) =>
        kind == StructKind.Color ? "rgba"[i].ToString() : "xyzw"[i].ToString();

    public int FieldIndex(string name)
    {
        if (name.Length != 1) return -1;
        int i = (Kind == StructKind.Color ? "rgba" : "xyzw").IndexOf(name[0]);
        // On a Vector2, "z" is found at 2, which is not below the arity of 2, so the result is -1;
        // an unknown letter is -1 already.
        return i < Arity ? i : -1;
    }

    public Value Get(int i) => IsInt
        ? Value.Int(i switch { 0 => IX, 1 => IY, _ => IZ })
        : Value.Real(i switch { 0 => X, 1 => Y, 2 => Z, _ => W });

    public StructValue With(int i, in Value v)
    {
        if (IsInt)
        {
            // Nothing is converted here: even a whole real such as 2.0 is refused.
            if (!v.IsInt) throw new ScriptException($"{Kind}.{FieldName(Kind, i)} must be an int, not {TypeNames.Of(v)}");
            long n = v.AsInt;
            return new StructValue(Kind, i == 0 ? n : IX, i == 1 ? n : IY, i == 2 ? n : IZ);
        }
        if (!v.IsNumber) throw new ScriptException($"{Kind}.{FieldName(Kind, i)} must be a number, not {TypeNames.Of(v)}");
        double d = v.ToDouble();
        return new StructValue(Kind, i == 0 ? d : X, i == 1 ? d : Y, i == 2 ? d : Z, i == 3 ? d : W);
    }

    /// <summary>
    /// Comparing both sets suits every kind because unused components stay zero. A NaN component
    /// makes a struct unequal even to itself.
    /// </summary>
    public bool SameAs(StructValue o) =>
        Kind == o.Kind && X == o.X && Y == o.Y && Z == o.Z && W == o.W && IX == o.IX && IY == o.IY && IZ == o.IZ;

    /// <summary>
    /// Must not hash anything SameAs ignores, or equal structs could miss each other as map keys.
    /// </summary>
    public int ContentHash() => HashCode.Combine(Kind, X, Y, Z, W, IX, IY, IZ);
}
