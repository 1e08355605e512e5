using System.Globalization;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>
    /// The wall-clock time one call into script code may take (a frame's update, a loop step's timers and
    /// routines, a load) before the library ends it as a script error; null leaves the library without one.
    /// A host setting, given to the library at each start as its start option "--deadline" (milliseconds),
    /// after the start arguments so that it is the one that counts.
    /// </summary>
    public static TimeSpan? EntryDeadline { get; set; }

    static string?[] WithEntryDeadline(string?[] argn) => EntryDeadline is { } deadline
        ? [.. argn, "--deadline", ((long)Math.Ceiling(deadline.TotalMilliseconds)).ToString(CultureInfo.InvariantCulture)]
        : argn;
}
