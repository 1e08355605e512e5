/*
 * Runs the engine's nested stopwatch through timer and tick sequences and checks two outputs: the
 * warnings it writes to the log and the record tree under TimeTick.Instance.Root. StartTicker
 * opens a timer, Tick adds to the open one, EndTicker closes the innermost. Warnings picks the
 * warning lines out of Logged, so positions in its list follow logging order.
 */
using KilnEngine;
using toqn.runtime;

namespace ToQn.Runtime.Tests;

/// <summary>The nested stopwatch; it writes to the process-wide engine log, hence the machine's collection.</summary>
public sealed class TimeTickTests : QnVmTestBase
{
    List<string> Warnings() => Logged.Where(l => l.Type == LogType.Warning).Select(l => l.Message).ToList();

    [Fact]
    public void A_timer_with_two_ticks_logs_its_start_each_tick_and_its_end()
    {
        TimeTick.StartTicker("a");
        TimeTick.Tick("b");
        TimeTick.Tick("c");
        TimeTick.EndTicker();

        List<string> lines = Warnings();
        Assert.Equal(4, lines.Count);
        Assert.Equal("Start TimeTicker a", lines[0]);
        Assert.Matches(@"^Tick b, using time from last tick \d+ms, from timer \d+ms$", lines[1]);
        Assert.Matches(@"^Tick c, using time from last tick \d+ms, from timer \d+ms$", lines[2]);
        Assert.Matches(@"^End TimeTicker a, using time: \d+ms$", lines[3]);

        // The ended timer stays in the tree under Root. Its first tick points back to the timer,
        // the second to the tick before it, and Root has no predecessor.
        TimeTick.Record timer = Assert.Single(TimeTick.Instance.Root.Children);
        Assert.True(timer.IsEnd);
        Assert.Same(timer, timer.Children[0].preRecord);
        Assert.Same(timer.Children[0], timer.Children[1].preRecord);
        Assert.Null(TimeTick.Instance.Root.preRecord);
    }

    [Fact]
    public void Timers_nest_and_end_innermost_first()
    {
        TimeTick.StartTicker("outer");
        TimeTick.StartTicker("inner");
        TimeTick.EndTicker();
        TimeTick.Tick("after");
        TimeTick.EndTicker();

        // The inner timer is already closed when "after" is ticked, so both become children of
        // outer: inner at 0, the tick at 1.
        TimeTick.Record outer = TimeTick.Instance.Root.Children[0];
        Assert.Equal(2, outer.Children.Count);
        Assert.StartsWith("End TimeTicker inner,", outer.Children[0].ToString(), StringComparison.Ordinal);
        Assert.StartsWith("Tick after,", outer.Children[1].ToString(), StringComparison.Ordinal);
        // Index 2 follows the two start lines, outer at 0 and inner at 1.
        Assert.StartsWith("End TimeTicker inner", Warnings()[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Ticking_or_ending_without_an_open_timer_raises_and_changes_nothing()
    {
        var noTimer = Assert.Throws<InvalidOperationException>(TimeTick.EndTicker);
        var noStart = Assert.Throws<InvalidOperationException>(() => TimeTick.Tick("x"));

        Assert.Equal("There is no timer to end", noTimer.Message);
        Assert.Equal("Should call StartTicker first ", noStart.Message);
        // Root without children and an empty log show that both refusals come before a record or a
        // line is made.
        Assert.Empty(TimeTick.Instance.Root.Children);
        Assert.Empty(Warnings());
    }
}
