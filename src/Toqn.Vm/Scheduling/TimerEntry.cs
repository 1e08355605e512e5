/*
 * One scheduled callback: the scheduler moves DueAt on for repeats and sets Cancelled so that a
 * running slice skips it.
 */
using Toqn.Vm.Values;

namespace Toqn.Vm.Scheduling;

internal sealed class TimerEntry(long id, double dueAt, double interval, Value callback)
{
    public long Id { get; } = id;
    public double DueAt { get; set; } = dueAt;
    /// <summary>0 for a one-shot timer (after).</summary>
    public double Interval { get; } = interval;
    public Value Callback { get; } = callback;
    public bool Cancelled { get; set; }
}
