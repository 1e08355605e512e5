using Toqn.Vm.Values;

namespace Toqn.Vm.Hosting;

/// <summary>A host call in progress. <see cref="Arguments"/>[0] is argument index 1 as the host numbers
/// them: the receiver or class for instance members and constructors, else the first argument.</summary>
internal sealed class HostCall(HostFunction function, Value[] arguments, int pushedBase)
{
    public HostFunction Function { get; } = function;
    public Value[] Arguments { get; } = arguments;
    public int PushedBase { get; } = pushedBase;
    public string? TracedError { get; set; }
}
