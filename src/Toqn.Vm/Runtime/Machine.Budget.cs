using System.Diagnostics;
using System.Globalization;
using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

internal sealed partial class Machine
{
    // The budget counts down in slices: the interpreter decrements _budget alone, and only when a slice
    // runs out does it look at the rest of the budget, the clock and memory.
    private long _budget = long.MaxValue;
    private long _reserve;
    private long _deadline = long.MaxValue;
    // The same deadline on the coarse millisecond clock, which a host call's return reads (a few nanoseconds).
    private long _deadlineTick = long.MaxValue;
    private readonly MemoryGauge _memory = new();

    /// <summary>Instructions (backward jumps and calls, plus library work and caught errors by their
    /// cost) one host entry may spend.</summary>
    public long BudgetLimit { get; set; } = Limits.DefaultBudget;

    /// <summary>Wall-clock time one host entry may run; null for no limit.</summary>
    public TimeSpan? EntryTimeLimit { get; set; }

    /// <summary>
    /// Wall-clock time a program load from the host may run until the machine's first loop step: the start's
    /// loads compile and run whole programs (the entry program, the game's boot and what they import), which a
    /// frame's <see cref="EntryTimeLimit"/> would cut on a slow or busy machine. Never less than that limit;
    /// null, or no <see cref="EntryTimeLimit"/>, leaves every entry at <see cref="EntryTimeLimit"/>.
    /// </summary>
    public TimeSpan? StartLoadTimeLimit { get; set; }

    // The limit of the entry under way, for its message; set at the outermost entry.
    private TimeSpan? _entryLimit;

    // True once the host has run a loop step: from then on loads are frames' work.
    private bool _looped;

    /// <summary>Bytes the values of this machine may hold.</summary>
    public long MemoryCap
    {
        get => _memory.Cap;
        set => _memory.Cap = value;
    }

    private void StartBudget(bool load)
    {
        _entryLimit = load && !_looped && EntryTimeLimit is { } frame && StartLoadTimeLimit is { } start && start > frame ? start : EntryTimeLimit;
        _deadline = _entryLimit is { } limit ? Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        _deadlineTick = _entryLimit is { } ms ? Environment.TickCount64 + (long)Math.Ceiling(ms.TotalMilliseconds) : long.MaxValue;
        _memory.BeginEntry();
        _outerAllocationCheck = LargeAllocation.Check;
        LargeAllocation.Check = _allocationCheck ??= ReserveMemory;
        TakeSlice(BudgetLimit);
    }

    private void EndBudget()
    {
        LargeAllocation.Check = _outerAllocationCheck;
        _outerAllocationCheck = null;
        _memory.EndEntry();
    }

    private Action<long>? _allocationCheck;
    private Action<long>? _outerAllocationCheck;

    // Asked before a large growth of a value: past the cap (or the process's room) it fails before it is made.
    private void ReserveMemory(long bytes)
    {
        if (_memory.Reserve(this, bytes, out bool wholeHeap) is { } held) throw MemoryExceeded(held, wholeHeap, ahead: true);
    }

    /// <summary>The units the last entry from the host spent (for calibrating what library work costs).</summary>
    internal long LastEntryUnits => BudgetLimit - (_reserve + _budget);

    /// <summary>Spends <paramref name="units"/> of the budget for work done in the library.</summary>
    internal void Charge(long units)
    {
        _budget -= units;
        if (_budget < 0) NextSlice();
    }

    /// <summary>Charges <paramref name="count"/> pieces of library work at <paramref name="perUnit"/> pieces a unit (<see cref="Costs"/>).</summary>
    internal void Charge(long count, int perUnit) => Charge(Costs.Units(count, perUnit));

    /// <summary>The current slice ran out (the counter went below zero): the overspent units come off the
    /// rest of the budget, and the entry ends when the budget, the time or the memory cap is passed.</summary>
    internal void NextSlice()
    {
        long left = _reserve + _budget;
        if (left < 0) throw BudgetExhausted();
        if (Stopwatch.GetTimestamp() > _deadline) throw DeadlineExceeded();
        if (_memory.Check(this, out bool wholeHeap) is { } held) throw MemoryExceeded(held, wholeHeap);
        TakeSlice(left);
    }

    /// <summary>
    /// A host call returned. What the host did costs one unit however long it took (a file written, a tree laid out),
    /// so the clock is looked at after every host call too: a loop of slow host calls ends at the deadline, not
    /// thousands of calls later at the end of its slice.
    /// </summary>
    internal void AfterHostCall()
    {
        if (Environment.TickCount64 > _deadlineTick) throw DeadlineExceeded();
    }

    private void TakeSlice(long left)
    {
        long slice = Math.Min(left, Limits.BudgetSlice);
        _budget = slice;
        _reserve = left - slice;
    }

    internal static ScriptException BudgetExhausted() =>
        new("instruction budget exhausted: the script ran too long (an endless loop?)") { Uncatchable = true };

    private ScriptException DeadlineExceeded() =>
        new($"time limit exceeded: the script ran longer than {_entryLimit!.Value.TotalMilliseconds.ToString(CultureInfo.InvariantCulture)} ms (an endless loop?)") { Uncatchable = true };

    // Ahead of an allocation the bytes are what would be held once it is made.
    private ScriptException MemoryExceeded(long held, bool wholeHeap, bool ahead = false)
    {
        string message = wholeHeap
            ? $"out of memory: the process's heap {(ahead ? "would hold" : "holds")} {Megabytes(held)} MB, more than the {Megabytes(_memory.HeapRoom)} MB it may give the scripts"
            : $"out of memory: the script's values {(ahead ? "would hold" : "hold")} {Megabytes(held)} MB, more than the machine's cap of {MemoryCap >> 20} MB";
        return new ScriptException(message) { Uncatchable = true };
    }

    // Rounded up, so that a little over the cap never reads as the cap itself.
    private static long Megabytes(long bytes) => (bytes + (1 << 20) - 1) >> 20;

    /// <summary>Everything the machine keeps alive: globals, programs, the main fiber, timers and routines,
    /// the values the host pinned, the console's last snippet.</summary>
    internal void AddMemoryRoots(MemoryMeter meter)
    {
        foreach (var v in _globals.Values) meter.Add(v);
        foreach (var p in _programs.Values) meter.Add(p);
        meter.Add(MainFiber);
        meter.Add(_lastSnippet);
        Scheduler.AddMemoryRoots(meter);
        foreach (var v in Host.Handles.Pinned) meter.Add(v);
    }
}
