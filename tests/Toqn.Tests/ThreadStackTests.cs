using Toqn.Vm.Exports;

namespace Toqn.Tests;

/// <summary>
/// The entry points tell the machine's thread during a host call by its stack range, so that range must hold the
/// thread's own frames and no other living thread's.
/// </summary>
public sealed unsafe class ThreadStackTests
{
    [Fact]
    public void Each_thread_gets_a_range_holding_its_own_frames_and_no_other_threads()
    {
        var ranges = new (nuint Low, nuint Size, nuint Frame)[4];
        using var allThere = new Barrier(ranges.Length);
        var threads = Enumerable.Range(0, ranges.Length).Select(i => new Thread(() =>
        {
            byte here = 0;
            (nuint low, nuint size) = ThreadStack.OfCurrentThread();
            ranges[i] = (low, size, (nuint)(&here));
            // All alive at once, so no two can share stack memory one after the other.
            allThere.SignalAndWait();
        }, maxStackSize: 256 * 1024)).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        foreach (var (low, size, frame) in ranges)
        {
            Assert.InRange(size, 64u * 1024, 64u * 1024 * 1024);
            Assert.InRange(frame, low, low + size - 1);
        }
        foreach (var a in ranges)
        {
            Assert.Single(ranges, b => a.Low < b.Low + b.Size && b.Low < a.Low + a.Size);
        }
    }
}
