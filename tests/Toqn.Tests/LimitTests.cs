/*
 * Pushes scripts into each resource bound and checks the error text and that the machine, or a new
 * one, still works afterwards. The nesting tests recurse through constructors, callbacks and
 * imports; the deadline tests set an unlimited instruction budget so that only the clock can stop
 * the script; the memory tests compare what a script holds with what it merely allocates. Several
 * tests make a second call after the failure, since an entry that ends badly must not spoil the
 * next one.
 */
using System.Diagnostics;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Tests;

/// <summary>The bounds that hold under hostile scripts: nesting on the host's stack, the wall-clock
/// deadline, the memory cap. Each ends the entry as a script error and leaves the host running.</summary>
[Collection("process-wide")]
public sealed class LimitTests
{
    private static Value Member(Value program, string name)
    {
        var inst = (ScriptInstance)program.Obj!;
        return inst.Fields[inst.Class.FieldIndex[name]];
    }

    /// <summary>
    /// The three sources recurse through a field initialiser, through a callback run by map, and
    /// through both in turn, so each has to meet the bound by another route.
    /// </summary>
    [Theory]
    [InlineData("class Loop { var child = Loop() }\ntry { Loop() } catch e { print(\"caught\") }")]
    [InlineData("fn deep(n) { return [1].map(fn (x) { return deep(n + 1) }) }\ntry { deep(0) } catch e { print(\"caught\") }")]
    [InlineData("class A { var b = [0].map(fn (x) { return A() }) }\ntry { A() } catch e { print(\"caught\") }")]
    public void Script_code_nested_through_the_host_stack_ends_as_an_error_even_on_a_small_stack(string source)
    {
        var output = new List<string>();
        // An exception that escapes a thread ends the whole process, so it is caught there and
        // handed over. Join makes sure that the thread has finished before failure and output are
        // read.
        Exception? failure = null;
        // A sixth of the stack a thread gets by default: the bound must come before the host's stack runs out.
        var thread = new Thread(() =>
        {
            try
            {
                var vm = new Machine { Log = (_, text) => output.Add(text) };
                vm.CompileAndLoad("/nest.qn", source);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }, 256 * 1024);
        thread.Start();
        thread.Join();
        Assert.Null(failure);
        Assert.Equal(["caught"], output);
    }

    [Fact]
    public void A_chain_of_imports_deeper_than_the_bound_ends_as_an_error()
    {
        var vm = new Machine();
        // Each program imports the next, from /p0.qn up to /p300.qn, which imports nothing. The
        // chain is finite, so the error comes from its depth and not from a cycle.
        for (int i = 0; i < 300; i++) vm.AddSource($"/p{i}.qn", $"import \"/p{i + 1}.qn\"");
        vm.AddSource("/p300.qn", "var end = 1");
        var e = Assert.Throws<ScriptException>(() => vm.LoadProgram("/p0.qn"));
        Assert.StartsWith("call depth exceeded", e.Message);
        Assert.True(vm.TryCall(Member(vm.CompileAndLoad("/ok.qn", "fn f() { return 2 }"), "f"), [], out var r));
        Assert.Equal(2, r.AsInt);
    }

    [Fact]
    public void An_entry_ends_at_its_deadline_and_the_next_entry_has_a_fresh_one()
    {
        // The limit leaves the 50 ms entry a quarter of a second to spare: a busy machine may hold the thread a while.
        var vm = new Machine { BudgetLimit = long.MaxValue, EntryTimeLimit = TimeSpan.FromMilliseconds(300) };
        // Both functions loop on the spot, but busy returns once the given milliseconds have
        // passed on the script's own clock.
        var p = vm.CompileAndLoad("/spin.qn", "fn spin() { while true { } }\nfn busy(ms) { var t = time(); while time() - t < ms / 1000.0 { } return 1 }");
        var watch = Stopwatch.StartNew();
        Assert.False(vm.TryCall(Member(p, "spin"), [], out _));
        Assert.StartsWith("time limit exceeded: the script ran longer than 300 ms", vm.LastError);
        // The lower bound shows that the script was not cut off early; the wide upper one
        // tolerates a slow machine.
        Assert.InRange(watch.ElapsedMilliseconds, 300, 5000);
        // The call before this used its full 300 ms, so a deadline carried over would fail this
        // one at once.
        Assert.True(vm.TryCall(Member(p, "busy"), [Value.Int(50)], out var r), vm.LastError);
        Assert.Equal(1, r.AsInt);
    }

    [Fact]
    public void Loads_before_the_first_loop_step_get_the_start_limit_and_everything_else_the_frames_limit()
    {
        // The slow source runs for 200 ms, between the two limits: it loads under the 1500 ms
        // start limit and fails under the 50 ms one. Its outcome therefore tells which limit was
        // applied.
        var vm = new Machine { BudgetLimit = long.MaxValue, EntryTimeLimit = TimeSpan.FromMilliseconds(50), StartLoadTimeLimit = TimeSpan.FromMilliseconds(1500) };
        const string slowSource = "var t = time()\nwhile time() - t < 0.2 { }\nfn spin() { while true { } }";
        vm.AddSource("/slow.qn", slowSource);
        vm.AddSource("/endless.qn", "while true { }");
        vm.AddSource("/later.qn", slowSource);

        var slow = vm.LoadProgram("/slow.qn");
        var endless = Assert.Throws<ScriptException>(() => vm.LoadProgram("/endless.qn"));
        Assert.StartsWith("time limit exceeded: the script ran longer than 1500 ms", endless.Message);
        // A call is a frame's work, before the first loop step too.
        Assert.False(vm.TryCall(Member(slow, "spin"), [], out _));
        Assert.StartsWith("time limit exceeded: the script ran longer than 50 ms", vm.LastError);

        // One slice counts as the first loop step and ends the start phase. The same source now
        // fails, under a new path because a program already loaded would not run again.
        vm.RunSlice(1);
        var later = Assert.Throws<ScriptException>(() => vm.LoadProgram("/later.qn"));
        Assert.StartsWith("time limit exceeded: the script ran longer than 50 ms", later.Message);
    }

    [Fact]
    public void A_try_cannot_catch_the_deadline()
    {
        var vm = new Machine { BudgetLimit = long.MaxValue, EntryTimeLimit = TimeSpan.FromMilliseconds(50) };
        // The outer loop makes the test strict: if the inner catch could take the deadline error,
        // spin would enter the try again and not return.
        var p = vm.CompileAndLoad("/spin.qn", "fn spin() { while true { try { while true { } } catch e { } } }");
        Assert.False(vm.TryCall(Member(p, "spin"), [], out _));
        Assert.StartsWith("time limit exceeded", vm.LastError);
    }

    [Fact]
    public void A_timer_that_never_returns_is_stopped_at_the_deadline_and_the_other_timers_run()
    {
        var output = new List<string>();
        var errors = new List<string>();
        var vm = new Machine { BudgetLimit = long.MaxValue, EntryTimeLimit = TimeSpan.FromMilliseconds(50), Log = (_, t) => output.Add(t), UnhandledError = e => errors.Add(e.Message) };
        double clock = 0;
        vm.Scheduler.Clock = () => clock;
        // Both timers are due at clock 0 and run in the same slice, so the second can print only
        // if the first one's deadline error ends that timer alone.
        vm.CompileAndLoad("/timers.qn", "after(0, fn () { while true { } })\nafter(0, fn () { print(\"second ran\") })");
        vm.RunSlice(10_000);
        Assert.Equal(["second ran"], output);
        Assert.Single(errors, e => e.StartsWith("time limit exceeded", StringComparison.Ordinal));
    }

    [Fact]
    public void Past_the_memory_cap_the_script_fails_and_the_host_starts_a_clean_machine()
    {
        var vm = new Machine { BudgetLimit = long.MaxValue, MemoryCap = 32 << 20 };
        // The list is a top-level variable, so each string stays reachable. One takes about
        // 200,000 bytes at two bytes a character, and the cap of 33,554,432 is passed after
        // roughly 168 pushes.
        var p = vm.CompileAndLoad("/hoard.qn", "var keep = []\nfn hoard() { while true { keep.push(\"x\".repeat(100000)) } }");
        Assert.False(vm.TryCall(Member(p, "hoard"), [], out _));
        Assert.StartsWith("out of memory: the script's values hold", vm.LastError);
        Assert.Contains("cap of 32 MB", vm.LastError);
        vm.Shutdown(1024);

        // The new machine has the same cap, so its success shows that the hoarded values are not
        // charged to it.
        var fresh = new Machine { MemoryCap = 32 << 20 };
        var q = fresh.CompileAndLoad("/ok.qn", "fn f() { return len(\"x\".repeat(1000)) }");
        Assert.True(fresh.TryCall(Member(q, "f"), [], out var r), fresh.LastError);
        Assert.Equal(1000, r.AsInt);
    }

    [Fact]
    public void Garbage_does_not_count_against_the_cap_only_what_the_script_holds()
    {
        // Ten times the cap goes through short-lived strings while little is kept.
        var vm = new Machine { BudgetLimit = long.MaxValue, MemoryCap = 16 << 20 };
        // The loop creates 1600 strings of about 100,000 bytes, some 160 MB in all. It keeps those
        // at 0, 100 and so on up to 1500, which makes 16 strings and about 1.6 MB held.
        var p = vm.CompileAndLoad("/churn.qn", "var kept = []\nfn churn() { for i in 0..1600 { var s = \"x\".repeat(50000); if i % 100 == 0 { kept.push(s) } } return len(kept) }");
        Assert.True(vm.TryCall(Member(p, "churn"), [], out var r), vm.LastError);
        Assert.Equal(16, r.AsInt);
    }

    [Fact]
    public void The_meter_counts_a_value_held_many_times_once()
    {
        var vm = new Machine();
        vm.CompileAndLoad("/shared.qn", "var big = \"x\".repeat(1000000)\nvar many = []\nfor i in 0..1000 { many.push(big) }");
        long held = MemoryMeter.Measure(vm, long.MaxValue);
        // The string takes about 2,000,000 bytes. Counted at each of its 1000 places in the list
        // it would come to some 2 GB, so the upper bound leaves room only for the list and the
        // program around it.
        Assert.InRange(held, 2_000_000, 3_000_000);
    }
}
