namespace Toqn.Vm.Values;

/// <summary>An out or ref argument in flight: the host reads <see cref="Value"/> and writes it back; the
/// VM stores it into the caller's variable when the call returns.</summary>
internal sealed class RefCell(Value value, bool isOut)
{
    public Value Value { get; set; } = value;
    public bool IsOut { get; } = isOut;
    public bool Written { get; set; }
}
