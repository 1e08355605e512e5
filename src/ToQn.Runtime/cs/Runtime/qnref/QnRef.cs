using System.Globalization;

namespace toqn.runtime;

/// <summary>
/// Host wrapper of one script handle. At most one live wrapper per handle is registered (weakly); when the
/// wrapper is finalised its handle is queued and the main thread frees it at its next loop step.
/// </summary>
public abstract class QnRef
{
#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    protected readonly nint m_ptr;
    protected readonly string m_info;
#pragma warning restore IDE1006

    protected QnRef(nint ptr)
    {
        m_ptr = ptr;
        m_info = "ptr:" + ((long)ptr).ToString(CultureInfo.InvariantCulture);
    }

    ~QnRef()
    {
        QnVm.FreeQnRef(m_ptr);
    }

    public nint Ptr => m_ptr;

    public override string ToString() => GetType().Name + ":" + m_info;
}
