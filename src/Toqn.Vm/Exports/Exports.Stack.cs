/*
 * Moves scalar values between the host and script cells: arguments and results are read, values
 * are pushed, and existing cells are overwritten. Pushes and cell lookups return 0 when no machine
 * is ready, and writes then do nothing. Most pushes and writes go through the private Push and
 * Set, which hold that check. Reading integers and type words has a short path for the current
 * call's arguments, with a full read behind it.
 */
using System.Runtime.CompilerServices;
using Toqn.Vm.Exports;
using Toqn.Vm.Hosting;
using Toqn.Vm.Values;

namespace Toqn;

public static unsafe partial class Exports
{
    public static nint qn_argument(short index) => Session.IsReady ? Session.ArgumentCell(index) : 0;

    public static nint qn_get_ret() => Session.Ready is not null ? Session.RetCell : 0;

    /// <summary>
    /// Removes up to size values but stops at the frame base, so a host call cannot pop what was
    /// pushed before it.
    /// </summary>
    public static void qn_pop_stack(int size)
    {
        if (Session.Ready is not { } vm || size <= 0) return;
        var pushed = Session.Pushed;
        // With 5 values pushed and a frame base of 3, a size of 4 removes 2. At the base, n is 0
        // and nothing happens.
        int n = Math.Min(size, pushed.Count - Session.FrameBase(vm));
        if (n == 1) pushed.RemoveAt(pushed.Count - 1);
        else if (n > 1) pushed.RemoveRange(pushed.Count - n, n);
    }

    public static nint qn_push_nil() => Push(Value.Nil);

    public static nint qn_push_enum(long enum_val, short enum_id) => Session.Ready is { } vm ? Session.Push(vm, Scalars.Enum(vm, enum_val, enum_id)) : 0;

    public static nint qn_push_int(long x) => Push(Value.Int(x));

    public static nint qn_push_bool(int x) => Push(Value.Bool(x != 0));

    public static nint qn_push_real(double x) => Push(Value.Real(x));

    public static nint qn_push_string(byte* x) => Push(Scalars.Text(Utf8.Read(x)));

    /// <summary>
    /// Answers directly when val is an argument of the current call holding an integer. A null
    /// reference or another type falls back to ReadInt, which does the conversion.
    /// </summary>
    public static long qn_get_int(nint val)
    {
        ref Value argument = ref Session.CurrentArgument(val);
        return !Unsafe.IsNullRef(ref argument) && argument.IsInt ? argument.AsInt : ReadInt(val);
    }

    public static double qn_get_real(nint val) => Session.Ready is { } vm ? Scalars.ToReal(Session.Read(vm, val)) : 0;

    public static byte* qn_get_string(nint val)
    {
        if (Session.Ready is not { } vm) return null;
        var v = Session.Read(vm, val);
        // Other types are not converted to text; they give null, as does having no machine.
        return v.Tag == ValueTag.String ? ReturnedText.Hand(v.AsString) : null;
    }

    /// <summary>
    /// Returns a type word for the cell's value. A null reference means val is not a current
    /// argument, and ReadType then looks the cell up in full.
    /// </summary>
    public static long qn_get_type(nint val)
    {
        ref Value argument = ref Session.CurrentArgument(val);
        if (Unsafe.IsNullRef(ref argument)) return ReadType(val);
        // Integers are most arguments: answered here, the rest by the full table.
        return argument.IsInt ? TypeWords.Integer : TypeWords.Of(argument);
    }

    public static void qn_set_nil(nint id) => Set(id, Value.Nil);

    public static void qn_set_enum(nint id, long enum_val, short enum_id)
    {
        if (Session.Ready is { } vm) Session.Write(vm, id, Scalars.Enum(vm, enum_val, enum_id));
    }

    public static void qn_set_bool(nint id, long val) => Set(id, Value.Bool(val != 0));

    public static void qn_set_int(nint id, long val) => Set(id, Value.Int(val));

    public static void qn_set_real(nint id, double val) => Set(id, Value.Real(val));

    public static void qn_set_string(nint id, byte* val) => Set(id, Scalars.Text(Utf8.Read(val)));

    /// <summary>
    /// Builds on Session.Push, adding the ready check; the returned cell is 0 when there is no
    /// machine.
    /// </summary>
    private static nint Push(in Value v) => Session.Ready is { } vm ? Session.Push(vm, v) : 0;

    // The full reads, kept out of the entry points' argument paths.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long ReadInt(nint val) => Session.Ready is { } vm ? Scalars.ToInt(Session.Read(vm, val)) : 0;

    /// <summary>
    /// With no machine ready the answer is the word for nil, not 0 as in the other reads.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long ReadType(nint val) => Session.Ready is { } vm ? TypeWords.Of(Session.Read(vm, val)) : TypeWords.Nil;

    /// <summary>
    /// Shared by the setters whose value can be made without the machine; qn_set_enum needs it and
    /// so writes for itself.
    /// </summary>
    private static void Set(nint cell, in Value v)
    {
        if (Session.Ready is { } vm) Session.Write(vm, cell, v);
    }
}
