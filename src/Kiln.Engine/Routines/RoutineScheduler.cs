using System.Collections;

namespace KilnEngine;

/// <summary>Runs routines. A routine runs at once up to its first yield. Waits on time and conditions
/// are checked in the routine pass after update, never in the frame the routine yielded; end-of-frame
/// waits resume after rendering of the same frame; fixed-step waits after the next fixed step. A nested
/// enumerator runs as a child routine at once, and its parent continues in the same moment it ends.
/// A routine that is stopped, or whose owner goes away, has its enumerator disposed, so the routine's
/// <c>finally</c> and <c>using</c> blocks release what it holds (open files, transfers).</summary>
internal sealed class RoutineScheduler(World world)
{
    private readonly List<Routine> _running = [];

    public Routine Start(Behaviour owner, IEnumerator body) => Start(owner, body, null, null);

    /// <summary>Starts the routine a method of the owner made, named by that method so that it can be stopped by name.</summary>
    public Routine Start(Behaviour owner, IEnumerator body, string methodName) => Start(owner, body, null, methodName);

    public void Stop(Routine routine)
    {
        if (routine.IsDone)
        {
            return;
        }

        Finish(routine, resumeWaiters: true);
    }

    public void Stop(Behaviour owner, IEnumerator body)
    {
        foreach (var routine in _running.ToArray())
        {
            if (routine.Owner == owner && routine.Body == body)
            {
                Stop(routine);
            }
        }
    }

    /// <summary>Stops every routine of the owner that was started by the name of its method.</summary>
    public void Stop(Behaviour owner, string methodName)
    {
        foreach (var routine in _running.ToArray())
        {
            if (routine.Owner == owner && routine.MethodName == methodName)
            {
                Stop(routine);
            }
        }
    }

    /// <summary>Stops every routine of the owner. All are marked done first, so a routine of the owner
    /// that waits for another of them cannot run on; routines of other owners that waited go on.</summary>
    public void StopAll(Behaviour owner)
    {
        var mine = _running.Where(r => r.Owner == owner && !r.IsDone).ToArray();
        foreach (var routine in mine)
        {
            routine.IsDone = true;
        }

        foreach (var routine in mine)
        {
            Finish(routine, resumeWaiters: true);
        }
    }

    public void ResumeFrame()
    {
        var frame = world.Time.FrameCount;
        foreach (var routine in _running.ToArray())
        {
            if (!routine.IsDone && routine.YieldFrame < frame && IsReady(routine))
            {
                Advance(routine);
            }
        }
    }

    public void ResumeEndOfFrame() => ResumeWhere(r => r.Wait == RoutineWait.EndOfFrame);

    public void ResumeFixedStep()
    {
        var step = world.Time.FixedStepCount;
        ResumeWhere(r => r.Wait == RoutineWait.FixedStep && r.YieldFixedStep < step);
    }

    private void ResumeWhere(Func<Routine, bool> ready)
    {
        foreach (var routine in _running.ToArray())
        {
            if (!routine.IsDone && ready(routine))
            {
                Advance(routine);
            }
        }
    }

    private Routine Start(Behaviour owner, IEnumerator body, Routine? parent, string? methodName)
    {
        var routine = new Routine(owner, body, parent) { MethodName = methodName };
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    private bool IsReady(Routine routine)
    {
        switch (routine.Wait)
        {
            case RoutineWait.NextFrame:
                return true;
            case RoutineWait.GameTime:
                return world.Time.Time + TimeState.Tolerance >= routine.ResumeAt;
            case RoutineWait.RealTime:
                return world.Options.Clock.Seconds + TimeState.Tolerance >= routine.ResumeAt;
            case RoutineWait.Until:
                return Check(routine, ((WaitUntil)routine.Waiting!).Condition, true);
            case RoutineWait.While:
                return Check(routine, ((WaitWhile)routine.Waiting!).Condition, false);
            case RoutineWait.Operation:
                return ((AsyncOperation)routine.Waiting!).IsDone;
            default:
                return false;
        }
    }

    private static bool Check(Routine routine, Func<bool> condition, bool resumeWhen)
    {
        try
        {
            return condition() == resumeWhen;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, routine.Owner);
            return true;
        }
    }

    private void Advance(Routine routine)
    {
        while (!routine.IsDone)
        {
            bool moved;
            routine.IsRunning = true;
            try
            {
                moved = routine.Body.MoveNext();
            }
            catch (Exception ex)
            {
                routine.IsRunning = false;
                Log.Exception(ex, routine.Owner);
                Finish(routine, resumeWaiters: true);
                return;
            }

            routine.IsRunning = false;
            if (routine.IsDone)
            {
                // The routine stopped itself (or its owner went away) inside MoveNext; an enumerator
                // cannot be disposed while it runs, so that waited until now.
                DisposeBody(routine);
                return;
            }

            if (!moved)
            {
                Finish(routine, resumeWaiters: true);
                return;
            }

            if (!Suspend(routine, routine.Body.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits for; returns true when it can go on at once.</summary>
    private bool Suspend(Routine routine, object? yielded)
    {
        var time = world.Time;
        routine.Waiting = yielded;
        routine.YieldFrame = time.FrameCount;
        switch (yielded)
        {
            case WaitForSeconds wait:
                routine.Wait = RoutineWait.GameTime;
                routine.ResumeAt = time.Time + wait.Seconds;
                return false;
            case WaitForSecondsRealtime wait:
                routine.Wait = RoutineWait.RealTime;
                routine.ResumeAt = world.Options.Clock.Seconds + wait.Seconds;
                return false;
            case WaitForEndOfFrame:
                routine.Wait = RoutineWait.EndOfFrame;
                return false;
            case WaitForFixedUpdate:
                routine.Wait = RoutineWait.FixedStep;
                routine.YieldFixedStep = time.FixedStepCount;
                return false;
            case WaitUntil:
                routine.Wait = RoutineWait.Until;
                return false;
            case WaitWhile:
                routine.Wait = RoutineWait.While;
                return false;
            case AsyncOperation operation:
                routine.Wait = RoutineWait.Operation;
                return operation.IsDone;
            case Routine other:
                return WaitFor(routine, other);
            case IEnumerator nested:
                return WaitFor(routine, Start(routine.Owner, nested, routine, null));
            default:
                routine.Wait = RoutineWait.NextFrame;
                return false;
        }
    }

    private static bool WaitFor(Routine routine, Routine other)
    {
        routine.Wait = RoutineWait.Routine;
        if (other.IsDone)
        {
            return true;
        }

        (other.Waiters ??= []).Add(routine);
        return false;
    }

    private void Finish(Routine routine, bool resumeWaiters)
    {
        routine.IsDone = true;
        _running.Remove(routine);
        foreach (var child in _running.Where(r => r.Parent == routine).ToArray())
        {
            Finish(child, resumeWaiters: false);
        }

        // Inner routines first, so what a child holds is released before its parent's.
        if (!routine.IsRunning)
        {
            DisposeBody(routine);
        }

        var waiters = routine.Waiters;
        routine.Waiters = null;
        if (!resumeWaiters || waiters == null)
        {
            return;
        }

        foreach (var waiter in waiters)
        {
            if (!waiter.IsDone && waiter.Owner.isActiveAndEnabled && waiter.Wait == RoutineWait.Routine
                && waiter.Waiting is var w && (w == routine || w == routine.Body))
            {
                Advance(waiter);
            }
        }
    }

    private static void DisposeBody(Routine routine)
    {
        if (routine.Body is not IDisposable disposable)
        {
            return;
        }

        try
        {
            disposable.Dispose();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, routine.Owner);
        }
    }
}
