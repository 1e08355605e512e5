namespace toqn.runtime;

/// <summary>A script array held by handle; declared for the bindings, never created by the host.</summary>
public sealed class QnArray : QnRef
{
    public QnArray(nint ptr)
        : base(ptr)
    {
    }

    /// <summary>Element <paramref name="index"/>, copied through the return cell.</summary>
    public object? Get(int index)
    {
        nint scratch = QnVm.qn_get_ret();
        QnVm.qn_array_get(m_ptr, scratch, index);
        return QnVm.GetValue(scratch);
    }

    public void Set(int index, object? val)
    {
    }
}
