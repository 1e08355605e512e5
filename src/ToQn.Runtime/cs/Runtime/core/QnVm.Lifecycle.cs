using System.Collections;
using KilnEngine;
using toqn.api;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>Starts the machine with <paramref name="argn"/>, the registration routine and the delegate factory.</summary>
    public static void StartQn(List<string> argn, ToQnRegisterFunc registerFunc, NewQnDelegate newQnDelegate) =>
        StartQn(argn.ToArray(), registerFunc, newQnDelegate);

    static void StartQn(string?[] argn, ToQnRegisterFunc? registerFunc, NewQnDelegate? newDelegate)
    {
        m_toqn_register = registerFunc;
        m_default_start_arg = argn;
        m_transfer_qnfunc = newDelegate;

        Exception? stopError = null;
        try
        {
            StopQn();
        }
        catch (Exception e)
        {
            stopError = e;
        }

        if (m_state is not (ToQnState.INIT or ToQnState.STOPPED or ToQnState.RESETTING))
        {
            // The old machine is still running; carrying on would load the caller's programs into it.
            throw new QnFatalException(
                $"The qn vm can not start in state {m_state}: the stop before the start failed: {stopError?.Message}",
                stopError);
        }

        string?[] startArgs = WithEntryDeadline(argn);
        int code = Initial((short)startArgs.Length, startArgs);
        if (code != 0)
        {
            throw new QnFatalException((ToQnErrorCode)code, string.Empty);
        }
        unsafe
        {
            qn_register_kiln_destruct_func(&Free);
            qn_register_kiln_entry_func(&Entry);
            qn_register_kiln_throw_func(&Error);
        }
        m_state = ToQnState.STARTED;

        try
        {
            IEnumerator steps = m_toqn_register?.Invoke()
                ?? throw new QnFatalException("You should build wrapper first");
            while (steps.MoveNext())
            {
            }
            QnObject entry = LoadStatic(m_toqn_path, null);
            entry.GetFunction("get_qn_printf");
            m_entry = entry;
            m_update_func = entry.GetFunction("update");
        }
        catch (Exception)
        {
            // A machine without its classes or without its entry program must not be pumped: finish it and say
            // what failed.
            qn_finish();
            m_entry = null;
            ms_instance.ResetQnVm();
            m_state = ToQnState.STOPPED;
            throw;
        }
    }

    /// <summary>
    /// Calls the entry program's "close", then finishes the library. A failing "close" or finish raises and
    /// leaves the state as it was.
    /// </summary>
    public static void StopQn()
    {
        m_entry?.Call("close", []);
        int code = qn_finish();
        m_entry = null;
        if (code != 0)
        {
            throw new QnFatalException((ToQnErrorCode)code, string.Empty);
        }
        ms_instance.ResetQnVm();
        m_state = ToQnState.STOPPED;
    }

    /// <summary>One loop step, called once a frame.</summary>
    public static void Loop()
    {
        switch (m_state)
        {
            case ToQnState.STARTED:
                m_update_func?.Call();
                int code = qn_main(16);
                if (code != 0)
                {
                    throw new QnFatalException((ToQnErrorCode)code, string.Empty);
                }
                ms_instance.DrainReleaseQueue();
                break;
            case ToQnState.PRE_RESET:
                try
                {
                    StopQn();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
                ResetCallbackAction? callback = m_reset_callback;
                m_state = ToQnState.RESETTING;
                if (callback != null)
                {
                    callback();
                }
                else
                {
                    StartQn(m_default_start_arg ?? [], m_toqn_register, m_transfer_qnfunc);
                }
                break;
        }
    }

    /// <summary>Drops the script side of the host state; host object ids and the function tables stay.</summary>
    public void ResetQnVm()
    {
        lock (this)
        {
            m_qn_ref = new Dictionary<nint, WeakReference<QnRef>>();
            m_qn_enum_ids = new Dictionary<Type, short>();
            m_delegate_dict = new Dictionary<nint, WeakReference<Delegate>>();
            m_delay_qn = new List<nint>();
            m_entry = null;
            m_update_func = null;
        }
    }

    /// <summary>Loads the program at <paramref name="path"/> and returns its static object.</summary>
    public static unsafe QnObject LoadStatic(string path, object? val)
    {
        int code;
        using (var text = new Utf8Copy(path))
        {
            if (val != null)
            {
                PushValue(val);
            }
            code = qn_load_static(text.Ptr, val != null ? 1 : 0);
        }
        if (code != 0)
        {
            throw new QnRuntimeException((ToQnErrorCode)code, "Load " + path + " failed");
        }
        return PtrToQnObject(qn_get_object(qn_get_ret()));
    }

    /// <summary>Passes <paramref name="str"/> to the entry program's "__do_string".</summary>
    public static void DoString(string str)
    {
        if (m_entry == null)
        {
            throw new InvalidOperationException("The qn vm has not started, can not call DoString before qn vm started");
        }
        m_entry.Call("__do_string", [str]);
    }

    public static unsafe void CompileProgram(string path, string content)
    {
        int code;
        using (var pathText = new Utf8Copy(path))
        using (var contentText = new Utf8Copy(content))
        {
            code = qn_compile_program(pathText.Ptr, contentText.Ptr);
        }
        if (code != 0)
        {
            throw new QnRuntimeException((ToQnErrorCode)code, string.Empty);
        }
    }

    public static void ShowConsole() => qn_create_console();

    public static void CloseConsole() => qn_free_console();
}
