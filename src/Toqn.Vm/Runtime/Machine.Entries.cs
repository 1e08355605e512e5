using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

internal sealed partial class Machine
{
    /// <summary>Runs due timers and routines for at most about <paramref name="maxMilliseconds"/>.</summary>
    public void RunSlice(int maxMilliseconds) => Scheduler.RunSlice(maxMilliseconds);

    /// <summary>Resumes (or starts) a routine fiber as an entry of its own.</summary>
    internal void RunEntry(Fiber fiber)
    {
        BeginEntry();
        try
        {
            Run(fiber, 0);
        }
        catch (ScriptException e)
        {
            FinishTrace(e);
            throw;
        }
        finally
        {
            EndEntry(fiber, fiber.Sp);
        }
    }

    internal void RunCallback(in Value fn) => Call(fn, []);

    /// <summary>A failure nobody called for (a timer, a routine): logged as an error and kept as the last error.</summary>
    internal void ReportError(ScriptException e)
    {
        LastError = e.FullText;
        if (UnhandledError is { } handler) handler(e);
        else Log(2, e.FullText);
    }

    /// <summary>Receives failures of timers and routines; by default they are logged as errors.</summary>
    public Action<ScriptException>? UnhandledError { get; set; }

    /// <summary>Stops everything: timers, routines, pinned handles; tells the host about every host id of
    /// <paramref name="minHostId"/> and up still held.</summary>
    public void Shutdown(long minHostId)
    {
        Scheduler.Clear();
        Host.Handles.Clear();
        Array.Clear(MainFiber.Stack);
        Host.ReleaseAll(minHostId);
    }
}
