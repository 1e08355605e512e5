namespace Toqn.Vm.Values;

/// <summary>A method taken as a value (<c>var f = obj.method</c>): calling it passes the receiver.</summary>
internal sealed class BoundMethod(Value receiver, Value method)
{
    public Value Receiver { get; } = receiver;
    public Value Method { get; } = method;
}
