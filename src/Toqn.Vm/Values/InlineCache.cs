namespace Toqn.Vm.Values;

/// <summary>One call site's memory of its last lookup: keyed by the receiver's class (its shape).</summary>
internal struct InlineCache
{
    /// <summary>An index of this or below marks a call site's method as a getter of field
    /// <c>GetterOfField - Index</c>; -1 marks another method, 0 and up a field holding a function.</summary>
    public const int GetterOfField = -2;

    public object? Key;
    public int Index;
    public Value Found;
}
