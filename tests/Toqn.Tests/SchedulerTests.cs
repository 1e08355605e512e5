/*
 * Checks which due timers and routines a slice runs, using a clock that the test moves by hand.
 * Scripts are loaded at clock 0, so their delays count from there; the test then sets the clock
 * and calls RunSlice, and the printed lines show what ran and in which order.
 */
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Tests;

public sealed class SchedulerTests
{
    [Fact]
    public void A_slice_out_of_time_leaves_the_rest_for_the_next_slice()
    {
        var output = new List<string>();
        var vm = new Machine { Log = (_, text) => output.Add(text) };
        double clock = 0;
        vm.Scheduler.Clock = () => clock;
        vm.CompileAndLoad("/t.qn", """
            after(0.1, fn () { print("a") })
            after(0.2, fn () { print("b") })
            spawn(fn () { wait(0.1); print("r") })
            """);
        clock = 1;
        // A slice with no time still runs one due item, so work always moves on. Here b, due at
        // 0.2, comes before the routine due at 0.1, because timers go ahead of routines.
        vm.RunSlice(0);
        Assert.Equal(["a"], output);
        vm.RunSlice(0);
        vm.RunSlice(0);
        Assert.Equal(["a", "b", "r"], output);
        Assert.False(vm.Scheduler.HasWork);
    }

    [Fact]
    public void Timers_wait_for_their_time()
    {
        var output = new List<string>();
        var vm = new Machine { Log = (_, text) => output.Add(text) };
        double clock = 0;
        vm.Scheduler.Clock = () => clock;
        vm.CompileAndLoad("/t.qn", "every(0.5, fn () { print(\"tick\") })");
        vm.RunSlice(16);
        Assert.Empty(output);
        clock = 0.5;
        vm.RunSlice(16);
        // The first tick at 0.5 puts the next one at 1.0, so the slice at 0.7 prints nothing.
        clock = 0.7;
        vm.RunSlice(16);
        clock = 1.0;
        vm.RunSlice(16);
        Assert.Equal(["tick", "tick"], output);
    }

    [Fact]
    public void A_slice_started_from_inside_a_slice_runs_nothing()
    {
        var output = new List<string>();
        var vm = new Machine { Log = (_, text) => output.Add(text) };
        double clock = 0;
        vm.Scheduler.Clock = () => clock;
        // Lets a script call back into the scheduler while a slice is running; a line printed
        // twice would show that the inner slice had run its caller again.
        vm.DefineNative("nested_slice", 0, 0, (m, a) => { m.RunSlice(16); return Value.Nil; });
        vm.CompileAndLoad("/t.qn", """
            spawn(fn () { wait(0.1); print("routine once"); nested_slice() })
            after(0.1, fn () { print("timer once"); nested_slice() })
            """);
        clock = 1;
        vm.RunSlice(16);
        Assert.Equal(["timer once", "routine once"], output);
    }
}
