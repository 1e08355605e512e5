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

    /// <summary>A running machine is stopped first, as the process's end would; then every static is fresh.</summary>
    static void Reset()
    {
        if (QnVm.State == ToQnState.STARTED)
        {
            try
            {
                QnVm.StopQn();
            }
            catch (Exception)
            {
                // The machine is thrown away below whatever its stop said.
            }
        }
        QnVm.ResetForTests();
        TimeTick.ResetForTests();
        QNStartArgs.SetStartArgs(null);
        ToQnApi.Loader = ToQnExportsLoader.Default;
        UtilType.ForgetSpecialQnSigns();
    }
}
