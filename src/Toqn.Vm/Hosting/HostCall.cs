using Toqn.Vm.Values;

namespace Toqn.Vm.Hosting;

/// <summary>A host call in progress. <see cref="Arguments"/>[0] is argument index 1 as the host numbers
/// them: the receiver or class for instance members and constructors, else the first argument. Reused
/// from call to call (one per nesting level), so a bound call allocates nothing of its own.</summary>
internal sealed class HostCall
{
    public HostFunction Function = null!;
    public Value[] Arguments = new Value[8];
    public int ArgumentCount;
    public int PushedBase;
    public string? TracedError;

    public void Start(HostFunction function, in Value? receiver, ReadOnlySpan<Value> args, int pushedBase)
    {
        Function = function;
        int n = args.Length + (receiver is null ? 0 : 1);
        if (Arguments.Length < n) Arguments = new Value[Math.Max(n, Arguments.Length * 2)];
        int at = 0;
        if (receiver is { } r) Arguments[at++] = r;
        args.CopyTo(Arguments.AsSpan(at));
        ArgumentCount = n;
        PushedBase = pushedBase;
        TracedError = null;
    }

    public void End()
    {
        Array.Clear(Arguments, 0, ArgumentCount);
        ArgumentCount = 0;
    }
}
