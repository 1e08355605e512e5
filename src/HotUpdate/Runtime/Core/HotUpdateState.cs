using System.Runtime.CompilerServices;
using KilnEngine;

namespace HotUpdate;

/// <summary>The hot-update package's statics in the process-wide reset (<see cref="ProcessState"/>).</summary>
static class HotUpdateState
{
#pragma warning disable CA2255 // joining the process-wide reset must not wait for a type's first use
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void JoinProcessReset() => ProcessState.AddReset(Reset);

    static void Reset()
    {
        HotUpdateConfig.ResetForTests();
        HotUpdateBoot.ResetForTests();
        DownloadDigests.Clear();
        HotUpdateUI.Instance = null;
        HotUpdateConfigUI.Instance = null;
        // The disk-flush hook of the utility library, which has no reset of its own: only the patch writes through it.
        Kiln.Util.Paths.DiskFlush.ResetForTests();
    }
}
