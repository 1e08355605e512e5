using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

/// <summary>A call the host makes into script code: the value to call and its arguments.</summary>
internal readonly ref struct CallRequest(Value callee, ReadOnlySpan<Value> args)
{
    public readonly Value Callee = callee;
    public readonly ReadOnlySpan<Value> Args = args;
}
