using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

/// <summary>
/// Keeps an upper bound of the bytes a machine's values hold, cheaply: what the machine's thread allocated
/// while script code ran is added to what was held at the last look. Only when that bound passes the cap
/// is a closer look taken: the managed heap's size (it holds everything the machine holds), and, when even
/// that is above the cap, a walk of the machine's own values.
/// </summary>
internal sealed class MemoryGauge
{
    private long _bound;
    private long _mark;
    private int _depth;

    public long Cap { get; set; } = Limits.DefaultMemoryCap;

    public void BeginEntry()
    {
        if (_depth++ == 0) _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndEntry()
    {
        if (--_depth == 0) Accumulate();
    }

    /// <summary>Null while the machine's values stay within the cap; else the bytes they hold.</summary>
    public long? Check(Machine vm)
    {
        if (_depth == 0) return null;
        Accumulate();
        if (_bound <= Cap) return null;
        _bound = Math.Min(_bound, GC.GetTotalMemory(false));
        if (_bound <= Cap) return null;
        long held = MemoryMeter.Measure(vm, Cap);
        // The walk's own allocations are not the script's.
        _mark = GC.GetAllocatedBytesForCurrentThread();
        _bound = held;
        return held > Cap ? held : null;
    }

    private void Accumulate()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        _bound += now - _mark;
        _mark = now;
    }
}
