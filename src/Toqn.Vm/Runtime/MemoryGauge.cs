using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

/// <summary>
/// Keeps an upper bound of the bytes a machine's values hold, cheaply: what the machine's thread allocated
/// while script code ran is added to what was held at the last look. Only when that bound passes the cap
/// is a closer look taken: the managed heap's size, then the live heap after a collection (both hold
/// everything the machine holds), and, when even that is above the cap, a walk of the machine's own values.
/// Past the room the process's heap has (<see cref="Limits.ProcessHeapRoom"/>) there is no walk, which would
/// need memory of its own: the script may allocate no more, whatever its values hold.
/// </summary>
internal sealed class MemoryGauge
{
    private long _bound;
    private long _mark;
    private int _depth;

    public long Cap { get; set; } = Limits.DefaultMemoryCap;

    /// <summary>The room of the process's heap this gauge keeps the scripts under.</summary>
    public long HeapRoom { get; } = Limits.ProcessHeapRoom;

    public void BeginEntry()
    {
        if (_depth++ == 0) _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndEntry()
    {
        if (--_depth == 0) Accumulate();
    }

    /// <summary>Null while the machine's values stay within the cap and the process's heap within its room; else
    /// the bytes found (<paramref name="wholeHeap"/>: the live heap of the process, not a walk of the values).</summary>
    public long? Check(Machine vm, out bool wholeHeap) => Look(vm, 0, out wholeHeap);

    /// <summary>As <see cref="Check"/>, for <paramref name="bytes"/> about to be allocated: null while they still
    /// fit, else what would be held once they are.</summary>
    public long? Reserve(Machine vm, long bytes, out bool wholeHeap) => Look(vm, bytes, out wholeHeap);

    private long? Look(Machine vm, long bytes, out bool wholeHeap)
    {
        wholeHeap = false;
        if (_depth == 0) return null;
        Accumulate();
        if (_bound + bytes <= Cap && bytes == 0) return null;
        long total = GC.GetTotalMemory(false);
        _bound = Math.Min(_bound, total);
        if (_bound + bytes <= Cap && total + bytes <= HeapRoom) return null;
        // Garbage may be all that is above: a collection tells what is live.
        GC.Collect();
        long live = GC.GetTotalMemory(false);
        _mark = GC.GetAllocatedBytesForCurrentThread();
        _bound = live;
        if (live + bytes > HeapRoom)
        {
            wholeHeap = true;
            return live + bytes;
        }
        if (live + bytes <= Cap) return null;
        long held = MemoryMeter.Measure(vm, Cap);
        // The walk's own allocations are not the script's.
        _mark = GC.GetAllocatedBytesForCurrentThread();
        _bound = held;
        return held + bytes > Cap ? held + bytes : null;
    }

    private void Accumulate()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        _bound += now - _mark;
        _mark = now;
    }
}
