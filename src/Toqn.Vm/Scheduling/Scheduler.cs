using System.Diagnostics;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Vm.Scheduling;

/// <summary>
/// Timers (after, every) and routines (spawn, wait, yield), driven by <see cref="RunSlice"/>. Each
/// callback or routine step is its own entry into script code with its own instruction budget; one that
/// fails is reported and dropped, the others go on.
/// </summary>
internal sealed class Scheduler(Machine vm)
{
    private readonly List<TimerEntry> _timers = [];
    private readonly List<Fiber> _routines = [];
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private long _nextTimerId;
    private bool _inSlice;

    /// <summary>Seconds; a steady clock by default, replaceable for tests.</summary>
    public Func<double> Clock { get; set; } = null!;

    public double Now => Clock is null ? _watch.Elapsed.TotalSeconds : Clock();

    public int TimerCount => _timers.Count;
    public int RoutineCount => _routines.Count;
    public bool HasWork => _timers.Count > 0 || _routines.Count > 0;

    /// <summary>The earliest time something is due, or null when idle.</summary>
    public double? NextDue
    {
        get
        {
            double? next = null;
            foreach (var t in _timers) if (next is null || t.DueAt < next) next = t.DueAt;
            foreach (var r in _routines) if (next is null || r.WakeAt < next) next = r.WakeAt;
            return next;
        }
    }

    public long AddTimer(double delay, double interval, in Value callback)
    {
        if (double.IsNaN(delay) || delay < 0) throw new ScriptException("a timer delay must be a number of seconds, at least 0");
        if (_timers.Count >= 100_000) throw new ScriptException("too many timers");
        var t = new TimerEntry(++_nextTimerId, Now + delay, interval, callback);
        _timers.Add(t);
        return t.Id;
    }

    public bool Cancel(long id)
    {
        int i = _timers.FindIndex(t => t.Id == id);
        if (i < 0) return false;
        _timers[i].Cancelled = true;
        _timers.RemoveAt(i);
        return true;
    }

    /// <summary>Starts a routine: it runs at once up to its first wait or yield.</summary>
    public void Spawn(in Value fn, ReadOnlySpan<Value> args)
    {
        if (_routines.Count >= 10_000) throw new ScriptException("too many routines");
        var fiber = new Fiber { IsRoutine = true, Name = "routine" };
        fiber.Stack[fiber.Sp++] = fn;
        foreach (var a in args) fiber.Stack[fiber.Sp++] = a;
        if (!vm.CallValue(fiber, 0, args.Length)) return;
        Step(fiber);
        if (fiber.Suspended) _routines.Add(fiber);
    }

    /// <summary>wait(seconds) / yield(): suspends the running routine.</summary>
    public void Suspend(double seconds, string what)
    {
        var f = vm.CurrentFiber;
        if (!f.IsRoutine) throw new ScriptException($"{what} outside a routine (start one with spawn)");
        if (f.RunDepth != 1) throw new ScriptException($"{what} inside a callback that the host or a library function called");
        f.WakeAt = seconds <= 0 ? double.NegativeInfinity : Now + seconds;
        f.Suspended = true;
    }

    private void Step(Fiber fiber)
    {
        fiber.Suspended = false;
        try
        {
            vm.RunEntry(fiber);
        }
        catch (ScriptException e)
        {
            fiber.Suspended = false;
            fiber.Done = true;
            vm.ReportError(e);
        }
    }

    /// <summary>Runs due timers, then due routines, for at most about <paramref name="maxMilliseconds"/>.
    /// Work left over runs at the next slice.</summary>
    public void RunSlice(int maxMilliseconds)
    {
        // A host that starts a slice from inside a slice (a host call made by a timer) gets nothing run:
        // the outer slice owns the timers and routines in flight.
        if (_inSlice) return;
        _inSlice = true;
        try
        {
            RunSliceBody(maxMilliseconds);
        }
        finally
        {
            _inSlice = false;
        }
    }

    private void RunSliceBody(int maxMilliseconds)
    {
        long start = Stopwatch.GetTimestamp();
        int ran = 0;
        // At least one piece of work runs per slice, so a tiny limit still makes progress.
        bool OverTime() => ran > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds >= maxMilliseconds;
        double now = Now;
        var due = _timers.Where(t => t.DueAt <= now).OrderBy(t => t.DueAt).ThenBy(t => t.Id).ToList();
        foreach (var t in due)
        {
            if (OverTime()) break;
            if (t.Cancelled) continue;
            ran++;
            if (t.Interval > 0) t.DueAt = Math.Max(t.DueAt + t.Interval, now);
            else
            {
                _timers.Remove(t);
                t.Cancelled = true;
            }
            try
            {
                vm.RunCallback(t.Callback);
            }
            catch (ScriptException e)
            {
                if (!t.Cancelled) Cancel(t.Id);
                vm.ReportError(e);
            }
        }
        var ready = _routines.Where(r => r.WakeAt <= now).ToList();
        foreach (var r in ready)
        {
            if (OverTime()) break;
            ran++;
            Step(r);
            if (!r.Suspended) _routines.Remove(r);
            else if (r.WakeAt == double.NegativeInfinity) r.WakeAt = now;
        }
        vm.HostIfMade?.ReleaseUnreferenced();
    }

    public void AddMemoryRoots(MemoryMeter meter)
    {
        foreach (var t in _timers) meter.Add(t.Callback);
        foreach (var r in _routines) meter.Add(r);
    }

    public void Clear()
    {
        _timers.Clear();
        _routines.Clear();
    }
}
