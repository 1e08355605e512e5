using System.Collections;

namespace KilnEngine;

/// <summary>A running routine of a component; yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body, Routine? parent)
    {
        Owner = owner;
        Body = body;
        Parent = parent;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end, failed, or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal IEnumerator Body { get; }

    /// <summary>True while the body's MoveNext runs.</summary>
    internal bool IsRunning { get; set; }

    /// <summary>The name of the owner's method that made the routine, when it was started by that name.</summary>
    internal string? MethodName { get; init; }

    /// <summary>The routine that yielded this one as a nested enumerator; it stops with it.</summary>
    internal Routine? Parent { get; }

    internal object? Waiting { get; set; }
    internal RoutineWait Wait { get; set; }
    internal int YieldFrame { get; set; }
    internal double ResumeAt { get; set; }
    internal int YieldFixedStep { get; set; }
    internal List<Routine>? Waiters { get; set; }
}
