using System.Runtime.CompilerServices;
using KilnEngine;
using toqn.api;

namespace toqn.runtime;

/// <summary>The runtime's statics in the process-wide reset (<see cref="ProcessState"/>).</summary>
static class RuntimeState
{
#pragma warning disable CA2255 // joining the process-wide reset must not wait for a type's first use
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void JoinProcessReset() => ProcessState.AddReset(Reset);

    /// <summary>
    /// A machine that may still run is stopped first, as the process's end would; then every static is fresh. One
    /// that another thread started cannot be stopped from here and would refuse every later start: that is an
    /// error of the caller's, reported once the statics are fresh.
    /// </summary>
    static void Reset()
    {
        bool stopped = QnVm.State is ToQnState.INIT or ToQnState.STOPPED || Stop();
        QnVm.ResetForTests();
        TimeTick.ResetForTests();
        QNStartArgs.SetStartArgs(null);
        ToQnApi.Loader = ToQnExportsLoader.Default;
        UtilType.ForgetSpecialQnSigns();
        if (!stopped)
        {
            throw new InvalidOperationException(
                $"the script machine was started on another thread than this reset's ({Environment.CurrentManagedThreadId}) and still runs there: " +
                "whatever starts it must stop it, or reset, on that thread");
        }
    }

    /// <summary>Stops the machine; when its close or stop fails the library is finished all the same. False when the
    /// library refuses because the machine is another thread's.</summary>
    static bool Stop()
    {
        try
        {
            QnVm.StopQn();
            return true;
        }
        catch (Exception)
        {
            // The machine is thrown away whatever its close said.
        }
        try
        {
            return ToQnApi.qn_finish() != (int)ToQnErrorCode.NOT_IN_MAID_THREAD;
        }
        catch (Exception)
        {
            // No library to finish (it failed to load): nothing runs.
            return true;
        }
    }
}
