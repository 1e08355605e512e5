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
    /// Static slot 5: a line the library logged for a script (level 1 a warning, 2 and up an error; the text carries
    /// the script's trace), so that the engine's log handlers and the error reporter see script faults too. The
    /// library echoes the line on its console itself.
    /// </summary>
    public static int LogFromScript(short argc) => RunRuntimeSlot(() =>
    {
        long level = GetArgLong(1);
        string text = GetArgString(2) ?? "";
        if (level >= 2)
        {
            Log.Error(text);
        }
        else if (level == 1)
        {
            Log.Warning(text);
        }
        else
        {
            Log.Info(text);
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
