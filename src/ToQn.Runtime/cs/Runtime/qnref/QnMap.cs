namespace toqn.runtime;

/// <summary>A script map held by handle; declared for the bindings, never created by the host.</summary>
public sealed class QnMap : QnRef
{
    public QnMap(nint ptr)
        : base(ptr)
    {
    }

    public object? Get(int index) => null;

    public void Set(int index, object? val)
    {
    }
}
