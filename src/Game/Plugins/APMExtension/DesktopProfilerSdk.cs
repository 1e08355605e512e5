using KilnEngine;

namespace PRYM.APMExtension;

/// <summary>The desktop has no profiling service: initialising does nothing, said once in the log.</summary>
public sealed class DesktopProfilerSdk : IProfilerSdk
{
    private int _told;

    public void Init(bool flag)
    {
        if (Interlocked.Exchange(ref _told, 1) == 0)
        {
            Log.Warning("profiling: there is no profiling service on this platform; starting it does nothing");
        }
    }
}
