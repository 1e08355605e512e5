namespace Toqn.Vm.Values;

/// <summary>The result of <c>obj.Event + f</c> or <c>- f</c>, stored back to call add_ or remove_.</summary>
internal sealed class HostEventChange(HostEvent evt, Value handler, bool remove)
{
    public HostEvent Event { get; } = evt;
    public Value Handler { get; } = handler;
    public bool Remove { get; } = remove;
}
