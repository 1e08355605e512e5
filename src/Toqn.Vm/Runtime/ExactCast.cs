using System.Runtime.CompilerServices;
using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

/// <summary>
/// The type tests of the interpreter's fast paths, each one compare of the object's type. A plain <c>is</c>
/// test of a sealed class may become a call into the runtime's cast helper where the JIT takes a path for
/// cold, and the interpreter loop is large enough that it guesses so for some of its hottest paths.
/// </summary>
internal static class ExactCast
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ScriptInstance? Instance(object? o) => o is not null && o.GetType() == typeof(ScriptInstance) ? Unsafe.As<ScriptInstance>(o) : null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Closure? Closure(object? o) => o is not null && o.GetType() == typeof(Closure) ? Unsafe.As<Closure>(o) : null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static QnArray? Array(object? o) => o is not null && o.GetType() == typeof(QnArray) ? Unsafe.As<QnArray>(o) : null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static QnMap? Map(object? o) => o is not null && o.GetType() == typeof(QnMap) ? Unsafe.As<QnMap>(o) : null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NativeFunction? Native(object? o) => o is not null && o.GetType() == typeof(NativeFunction) ? Unsafe.As<NativeFunction>(o) : null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ScriptClass? Class(object? o) => o is not null && o.GetType() == typeof(ScriptClass) ? Unsafe.As<ScriptClass>(o) : null;
}
