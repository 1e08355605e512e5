namespace Toqn.Vm.Values;

/// <summary>What <c>obj.Event</c> reads when the host class has add_/remove_ accessors: only
/// <c>+= f</c> and <c>-= f</c> apply to it.</summary>
internal sealed class HostEvent(Value target, string name)
{
    public Value Target { get; } = target;
    public string Name { get; } = name;
}
