using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

internal struct CallFrame
{
    public Closure Closure;
    public int Ip;
    /// <summary>Stack index of slot 0 (the callee, or <c>this</c> for methods).</summary>
    public int Bp;
    public FrameFlags Flags;

    public readonly bool IsConstructor => (Flags & FrameFlags.Constructor) != 0;
}
