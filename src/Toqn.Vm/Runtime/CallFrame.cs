using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

internal struct CallFrame
{
    public Closure Closure;
    public int Ip;
    /// <summary>Stack index of slot 0 (the callee, or <c>this</c> for methods).</summary>
    public int Bp;
    /// <summary>A constructor frame returns its <c>this</c>, whatever <c>new</c> returns.</summary>
    public bool IsConstructor;
}
