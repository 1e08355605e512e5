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

    /// <summary>
    /// The wall-clock time each program load may take until the machine's first loop step, when there is an
    /// <see cref="EntryDeadline"/>: the deadline guards frames, not the start, whose loads (the entry program at
    /// the start, then the launcher's "/boot.qn" and update manager with everything they import) compile and run
    /// the whole game's top level. Given to the library as its start option "--start-deadline".
    /// </summary>
    public static readonly TimeSpan StartLoadDeadline = TimeSpan.FromSeconds(10);

    static string?[] WithEntryDeadline(string?[] argn) => EntryDeadline is { } deadline
        ? [.. argn, "--deadline", Milliseconds(deadline), "--start-deadline", Milliseconds(StartLoadDeadline)]
        : argn;

    static string Milliseconds(TimeSpan time) => ((long)Math.Ceiling(time.TotalMilliseconds)).ToString(CultureInfo.InvariantCulture);
}
