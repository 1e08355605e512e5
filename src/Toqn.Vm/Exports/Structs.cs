using Toqn.Vm.Values;

namespace Toqn.Vm.Exports;

/// <summary>Value structs across the boundary: real components as doubles, integer ones as 64-bit integers.</summary>
internal static unsafe class Structs
{
    public static Value Make(StructKind kind, double x, double y, double z = 0, double w = 0) =>
        Value.StructOf(new StructValue(kind, x, y, z, w));

    public static Value Make(StructKind kind, long x, long y, long z = 0) =>
        Value.StructOf(new StructValue(kind, x, y, z));

    /// <summary>The components of a struct cell in order; a cell holding anything else reads as zeros.
    /// A null destination is skipped.</summary>
    public static void Read(nint cell, double* x, double* y, double* z = null, double* w = null)
    {
        double a = 0, b = 0, c = 0, d = 0;
        if (Session.Ready is { } vm && Session.Read(vm, cell).Obj is StructValue s)
        {
            if (s.IsInt)
            {
                (a, b, c) = (s.IX, s.IY, s.IZ);
            }
            else
            {
                (a, b, c, d) = (s.X, s.Y, s.Z, s.W);
            }
        }
        if (x != null) *x = a;
        if (y != null) *y = b;
        if (z != null) *z = c;
        if (w != null) *w = d;
    }

    public static void Read(nint cell, long* x, long* y, long* z = null)
    {
        long a = 0, b = 0, c = 0;
        if (Session.Ready is { } vm && Session.Read(vm, cell).Obj is StructValue s)
        {
            if (s.IsInt)
            {
                (a, b, c) = (s.IX, s.IY, s.IZ);
            }
            else
            {
                (a, b, c) = (Scalars.ToInt(Value.Real(s.X)), Scalars.ToInt(Value.Real(s.Y)), Scalars.ToInt(Value.Real(s.Z)));
            }
        }
        if (x != null) *x = a;
        if (y != null) *y = b;
        if (z != null) *z = c;
    }
}
