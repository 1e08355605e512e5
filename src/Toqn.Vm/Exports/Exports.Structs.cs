/*
 * Carries vectors, colours and quaternions between the host's plain numbers and script values. A
 * push builds a struct value, appends it to the session's pushed values and returns the cell
 * naming it; a read copies the components of the struct a cell names through pointers; a store
 * overwrites the slot a cell names. They work only while the machine runs and on its own thread:
 * elsewhere a push returns 0, a read writes zeros and a store does nothing.
 */
using Toqn.Vm.Exports;
using Toqn.Vm.Values;

namespace Toqn;

// The seven value structs: one push, one read and one store each, in the order the host declares them.
public static unsafe partial class Exports
{
    /// <summary>
    /// A result of 0 also means the pushed list is full; only that case sets the last error.
    /// </summary>
    public static nint qn_push_vector4(double x, double y, double z, double w) =>
        Session.Ready is { } vm ? Session.Push(vm, Structs.Make(StructKind.Vector4, x, y, z, w)) : 0;

    public static nint qn_push_vector3(double x, double y, double z) =>
        Session.Ready is { } vm ? Session.Push(vm, Structs.Make(StructKind.Vector3, x, y, z)) : 0;

    /// <summary>
    /// The long arguments select the integer overload of Make, so large components are not rounded
    /// through double here.
    /// </summary>
    public static nint qn_push_vector3_int(long x, long y, long z) =>
        Session.Ready is { } vm ? Session.Push(vm, Structs.Make(StructKind.Vector3Int, x, y, z)) : 0;

    public static nint qn_push_vector2(double x, double y) =>
        Session.Ready is { } vm ? Session.Push(vm, Structs.Make(StructKind.Vector2, x, y)) : 0;

    public static nint qn_push_vector2_int(long x, long y) =>
        Session.Ready is { } vm ? Session.Push(vm, Structs.Make(StructKind.Vector2Int, x, y)) : 0;

    public static nint qn_push_color(double r, double g, double b, double a) =>
        Session.Ready is { } vm ? Session.Push(vm, Structs.Make(StructKind.Color, r, g, b, a)) : 0;

    public static nint qn_push_quaternion(double x, double y, double z, double w) =>
        Session.Ready is { } vm ? Session.Push(vm, Structs.Make(StructKind.Quaternion, x, y, z, w)) : 0;

    /// <summary>
    /// The cell's kind is not checked against Vector4: an integer struct gives its three components
    /// and w = 0, a non-struct gives zeros.
    /// </summary>
    public static void qn_get_vector4(nint val, double* x, double* y, double* z, double* w) =>
        Structs.Read(val, x, y, z, w);

    public static void qn_get_vector3(nint val, double* x, double* y, double* z) =>
        Structs.Read(val, x, y, z);

    /// <summary>
    /// Real components are truncated toward zero, so -2.7 reads as -2, and NaN reads as 0.
    /// </summary>
    public static void qn_get_vector3_int(nint val, long* x, long* y, long* z) =>
        Structs.Read(val, x, y, z);

    public static void qn_get_vector2(nint val, double* x, double* y) =>
        Structs.Read(val, x, y);

    public static void qn_get_vector2_int(nint val, long* x, long* y) =>
        Structs.Read(val, x, y);

    public static void qn_get_color(nint val, double* x, double* y, double* z, double* w) =>
        Structs.Read(val, x, y, z, w);

    public static void qn_get_quaternion(nint val, double* x, double* y, double* z, double* w) =>
        Structs.Read(val, x, y, z, w);

    /// <summary>
    /// The slot takes a whole new value, kind included, whatever it held before. A cell that names
    /// no slot sets the last error and, inside a host call, invokes the throw callback.
    /// </summary>
    public static void qn_set_vector4(nint val, double x, double y, double z, double w)
    {
        if (Session.Ready is { } vm) Session.Write(vm, val, Structs.Make(StructKind.Vector4, x, y, z, w));
    }

    public static void qn_set_vector3(nint val, double x, double y, double z)
    {
        if (Session.Ready is { } vm) Session.Write(vm, val, Structs.Make(StructKind.Vector3, x, y, z));
    }

    public static void qn_set_vector3_int(nint val, long x, long y, long z)
    {
        if (Session.Ready is { } vm) Session.Write(vm, val, Structs.Make(StructKind.Vector3Int, x, y, z));
    }

    public static void qn_set_vector2(nint val, double x, double y)
    {
        if (Session.Ready is { } vm) Session.Write(vm, val, Structs.Make(StructKind.Vector2, x, y));
    }

    public static void qn_set_vector2_int(nint val, long x, long y)
    {
        if (Session.Ready is { } vm) Session.Write(vm, val, Structs.Make(StructKind.Vector2Int, x, y));
    }

    public static void qn_set_color(nint val, double r, double g, double b, double a)
    {
        if (Session.Ready is { } vm) Session.Write(vm, val, Structs.Make(StructKind.Color, r, g, b, a));
    }

    public static void qn_set_quaternion(nint val, double x, double y, double z, double w)
    {
        if (Session.Ready is { } vm) Session.Write(vm, val, Structs.Make(StructKind.Quaternion, x, y, z, w));
    }
}
