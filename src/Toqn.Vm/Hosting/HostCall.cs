using Toqn.Vm.Values;

namespace Toqn.Vm.Hosting;

/// <summary>A host call in progress. Argument index 1 as the host numbers them is the receiver or class
/// for instance members and constructors, else the first argument. A call made from the interpreter reads
/// its arguments where they already lie on the script stack (<see cref="Arguments"/> from
/// <see cref="ArgumentStart"/>); any other call copies them into a buffer of its own. Reused from call to
/// call (one per nesting level), so a bound call allocates nothing of its own.</summary>
internal sealed class HostCall
{
    public HostFunction Function = null!;
    public Value[] Arguments = [];
    public int ArgumentStart;
    public int ArgumentCount;
    public int PushedBase;
    public string? TracedError;
    private Value[] _own = new Value[8];

    /// <summary>The host's argument <paramref name="index"/> (from 1); the caller checks the range.</summary>
    public ref Value this[int index] => ref Arguments[ArgumentStart + index - 1];

    /// <summary>Arguments that lie in <paramref name="values"/> from <paramref name="start"/>: read in place.</summary>
    public void Start(HostFunction function, Value[] values, int start, int count, int pushedBase)
    {
        Function = function;
        Arguments = values;
        ArgumentStart = start;
        ArgumentCount = count;
        PushedBase = pushedBase;
        TracedError = null;
    }

    /// <summary>Arguments from anywhere else: copied, behind the receiver when there is one.</summary>
    public void Start(HostFunction function, in Value receiver, bool hasReceiver, ReadOnlySpan<Value> args, int pushedBase)
    {
        int n = args.Length + (hasReceiver ? 1 : 0);
        if (_own.Length < n) _own = new Value[Math.Max(n, _own.Length * 2)];
        int at = 0;
        if (hasReceiver) _own[at++] = receiver;
        for (int i = 0; i < args.Length; i++) _own[at + i] = args[i];
        Start(function, _own, 0, n, pushedBase);
    }

    public void End()
    {
        if (ReferenceEquals(Arguments, _own)) Array.Clear(_own, 0, ArgumentCount);
        Arguments = [];
        ArgumentCount = 0;
    }
}
