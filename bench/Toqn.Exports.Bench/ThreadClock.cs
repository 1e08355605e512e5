using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Toqn.ExportsBench;

/// <summary>
/// The calling thread's own processor time, on Linux: on a machine shared with other work, a loop's wall time
/// includes the time the thread waited for a core, its processor time does not. Elsewhere, wall time.
/// </summary>
internal static partial class ThreadClock
{
    const int ThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static bool Available { get; } = OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuTimeId, out _) == 0;

    public static double NowNanoseconds()
    {
        if (!Available) return Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency);
        ClockGetTime(ThreadCpuTimeId, out var t);
        return t.Seconds * 1e9 + t.Nanoseconds;
    }
}
