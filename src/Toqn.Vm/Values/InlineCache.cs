namespace Toqn.Vm.Values;

/// <summary>One call site's memory of its last lookup: keyed by the receiver's class (its shape).</summary>
internal struct InlineCache
{
    public object? Key;
    public int Index;
    public Value Found;
}
