namespace Toqn.Vm.Hosting;

/// <summary>Carries an exception the host raised inside a host call through the VM's frames; the
/// outermost entry rethrows the original, so the host sees its own error.</summary>
internal sealed class HostPassthroughException(Exception inner) : Exception(inner.Message, inner)
{
    public Exception Original { get; } = inner;
}
