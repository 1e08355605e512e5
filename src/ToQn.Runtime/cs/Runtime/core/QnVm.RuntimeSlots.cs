using KilnEngine;
using toqn.api;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>Static slot 0: drops the script side at once; the stop and the reset follow at the next loop step.</summary>
    public static int Reset(short argc)
    {
        ms_instance.ResetQnVm();
        m_state = ToQnState.PRE_RESET;
        return 0;
    }

    /// <summary>Static slot 4: forgets a script handle on the host side; the script side owns it, so no free.</summary>
    public static int ClearRef(short argc) => RunRuntimeSlot(() =>
    {
        nint handle = (nint)qn_get_int(qn_argument(1));
        QnVm vm = ms_instance;
        lock (vm)
        {
            vm.m_qn_ref.Remove(handle);
            vm.m_delegate_dict.Remove(handle);
        }
        return 0;
    });

    /// <summary>
    /// The one handler of the runtime's own slots: any error, one from the library included, is logged and
    /// traced behind "(KilnError) ", and the slot answers −1.
    /// </summary>
    static int RunRuntimeSlot(Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            TransferException("(KilnError) " + e.Message);
            return ToQnCallResult.Traced;
        }
    }
}
