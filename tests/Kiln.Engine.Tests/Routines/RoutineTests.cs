/*
 * Checks how routines, which are enumerators run by a component, start, wait, nest, stop and
 * release what they hold. StartRoutine runs the body to its first yield before it returns; after
 * that, stepping the engine resumes it once the yielded value allows. Most tests start a small
 * scripted body, step some frames, and compare the shared journal with the expected order of
 * events. The later tests cover the ways a routine can end early, and what then happens to its
 * children, its waiters and its finally blocks.
 */
using System.Collections;
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Routines;

public sealed class RoutineTests : EngineTest
{
    // Built in the constructor: field initialisers would run before the base class resets the world.
    private readonly RoutineHost _host;

    public RoutineTests()
    {
        _host = new GameObject("host").AddComponent<RoutineHost>();
    }

    /// <summary>
    /// Yields the given value once and journals the frame number on each side of it, so a test can
    /// read how long the wait took. "begin 0" means the body started before any frame was stepped.
    /// </summary>
    private static IEnumerator Script(object? yielded)
    {
        Journal.Add($"begin {Time.frameCount}");
        yield return yielded;
        Journal.Add($"end {Time.frameCount}");
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_null_resumes_next_frame()
    {
        var routine = _host.StartRoutine(Script(null));
        Assert.Equal(["begin 0"], Journal);
        Assert.False(routine.IsDone);
        Engine.Step(0.02f);
        Assert.Equal(["begin 0", "end 1"], Journal);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Wait_for_seconds_follows_scaled_time_and_realtime_ignores_the_scale()
    {
        // At half scale, five frames of 0.02 s give 0.1 s of real time but only 0.05 s of game
        // time, so the scaled wait needs ten frames.
        Time.timeScale = 0.5f;
        var scaled = _host.StartRoutine(Script(new WaitForSeconds(0.1f)));
        var real = _host.StartRoutine(Script(new WaitForSecondsRealtime(0.1f)));
        Frames(5);
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
        Frames(5);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void Realtime_waits_follow_the_clock_even_when_game_time_stands_still()
    {
        // This clock does not move with the steps, so only the explicit Advance below can end a
        // realtime wait.
        var clock = new ManualClock { FollowSteps = false };
        FreshProcess.Reset(new EngineOptions { Clock = clock });
        // The reset made a new world, so the routine needs a host built after it; the one from the
        // constructor belongs to the world before.
        var host = new GameObject("h").AddComponent<RoutineHost>();
        Time.timeScale = 0f;
        var routine = host.StartRoutine(Script(new WaitForSecondsRealtime(1f)));
        Frames(3);
        Assert.False(routine.IsDone);
        clock.Advance(1f);
        Engine.Step(0.02f);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_of_the_same_frame()
    {
        var recorder = _host.gameObject.AddComponent<Recorder>();
        // Starting the routine from within an update puts the wait in the middle of a frame. Its
        // end must then come in frame 1 too, after the late update and not one frame on.
        recorder.OnUpdateAction = r =>
        {
            if (Time.frameCount == 1)
            {
                r.StartRoutine(Script(new WaitForEndOfFrame()));
            }
        };
        Engine.Step(0.02f);
        Assert.Equal(["host:Created", "host:Enabled", "host:Start", "host:FixedStep", "host:Update", "begin 1", "host:LateUpdate", "end 1"], Journal);
    }

    [Fact]
    public void Wait_for_fixed_update_resumes_after_the_next_fixed_step()
    {
        var routine = _host.StartRoutine(Script(new WaitForFixedUpdate()));
        // Half a fixed interval runs no fixed step, so the routine keeps waiting; the second half
        // completes the interval and releases it.
        Engine.Step(0.01f);
        Assert.False(routine.IsDone);
        Engine.Step(0.01f);
        Assert.True(routine.IsDone);
        Assert.True(Time.fixedTime > 0f);
    }

    [Fact]
    public void Wait_until_and_wait_while_check_their_condition_each_frame()
    {
        // Both conditions capture this variable itself, so setting it later changes what they see
        // on the next check.
        var open = false;
        var until = _host.StartRoutine(Script(new WaitUntil(() => open)));
        var whileClosed = _host.StartRoutine(Script(new WaitWhile(() => !open)));
        Frames(3);
        Assert.False(until.IsDone);
        Assert.False(whileClosed.IsDone);
        open = true;
        Engine.Step(0.02f);
        Assert.True(until.IsDone);
        Assert.True(whileClosed.IsDone);
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_parent_and_the_parent_continues_when_it_ends()
    {
        static IEnumerator Inner()
        {
            Journal.Add("inner begin");
            yield return null;
            Journal.Add("inner end");
        }

        // Ends without yielding. The parent must go on within the same call and not lose a frame,
        // which is why "after empty" is in the journal before any step.
        static IEnumerator Empty()
        {
            yield break;
        }

        IEnumerator Outer()
        {
            Journal.Add("outer begin");
            yield return Empty();
            Journal.Add("after empty");
            yield return Inner();
            Journal.Add("outer end");
        }

        var routine = _host.StartRoutine(Outer());
        Assert.Equal(["outer begin", "after empty", "inner begin"], Journal);
        Engine.Step(0.02f);
        // The child's end and the parent's continuation fall in the same frame; nesting costs no
        // extra frame.
        Assert.Equal(["outer begin", "after empty", "inner begin", "inner end", "outer end"], Journal);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_routine_can_wait_for_another_started_routine()
    {
        var first = _host.StartRoutine(Script(new WaitForSeconds(0.05f)));
        IEnumerator Waiter()
        {
            yield return first;
            Journal.Add($"waited {Time.frameCount}");
        }

        _host.StartRoutine(Waiter());
        Frames(3);
        // The 0.05 s wait ends in frame 3, when the time reaches 0.06, and the waiting routine
        // resumes in that same frame.
        Assert.Equal(["begin 0", "end 3", "waited 3"], Journal);
    }

    [Fact]
    public void An_async_operation_completed_on_another_thread_resumes_the_routine_on_the_main_thread()
    {
        var operation = new ManualOperation();
        var completedOnMain = false;
        operation.Completed += _ => completedOnMain = Engine.IsMainThread;
        var routine = _host.StartRoutine(Script(operation));
        Engine.Step(0.02f);
        Assert.False(routine.IsDone);

        var worker = new Thread(operation.Finish);
        worker.Start();
        // Joining makes sure Finish has returned before the next check. That the operation is
        // still not done shows its completion is held back until the main thread steps.
        worker.Join();
        Assert.False(operation.IsDone);
        Engine.Step(0.02f);
        Assert.True(operation.IsDone);
        Assert.True(completedOnMain);
        Assert.True(routine.IsDone);

        var late = 0;
        // A handler added after completion is called at once, so a late subscriber does not miss
        // the event.
        operation.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void Stop_one_stops_that_routine_and_its_nested_child_only()
    {
        static IEnumerator Forever(string name)
        {
            while (true)
            {
                Journal.Add(name);
                yield return null;
            }
        }

        // Stopping this routine must also stop the child it is waiting in, or "child" would appear
        // again on the next step.
        IEnumerator Parent()
        {
            yield return Forever("child");
        }

        var parent = _host.StartRoutine(Parent());
        var other = _host.StartRoutine(Forever("other"));
        // Both bodies already wrote their first entry when they started; clearing leaves only what
        // runs after the stop.
        Journal.Clear();
        _host.StopRoutine(parent);
        Engine.Step(0.02f);
        Assert.Equal(["other"], Journal);
        Assert.True(parent.IsDone);
        Assert.False(other.IsDone);

        _host.StopAllRoutines();
        Assert.True(other.IsDone);
    }

    [Fact]
    public void A_routine_waiting_for_one_of_another_component_goes_on_when_that_component_is_destroyed()
    {
        var other = new GameObject("other").AddComponent<RoutineHost>();
        var awaited = other.StartRoutine(Script(new WaitForSeconds(10f)));
        IEnumerator Waiter()
        {
            yield return awaited;
            Journal.Add("went on");
        }

        var waiter = _host.StartRoutine(Waiter());
        EngineObject.Destroy(other.gameObject);
        Engine.Step(0.02f);
        Assert.True(awaited.IsDone);
        Assert.True(waiter.IsDone);
        // No "end" entry appears: the awaited routine was cut off, not finished. Its waiter still
        // goes on, since it lives on another component and would otherwise wait for good.
        Assert.Equal(["begin 0", "went on"], Journal);
    }

    /// <summary>
    /// Unlike the test above, waiter and awaited routine share a component here. The waiter is
    /// stopped along with the rest, so the end of the inner routine must not wake it.
    /// </summary>
    [Fact]
    public void Stop_all_from_inside_a_routine_also_stops_the_routines_waiting_on_it()
    {
        var inner = _host.StartRoutine(Script(new WaitForSeconds(10f)));
        IEnumerator Waiter()
        {
            yield return inner;
            Journal.Add("must not run");
        }

        IEnumerator Stopper()
        {
            yield return null;
            _host.StopAllRoutines();
            Journal.Add("stopper after stop");
        }

        _host.StartRoutine(Waiter());
        var stopper = _host.StartRoutine(Stopper());
        Frames(2);

        // The stopping routine itself runs on to its next yield, as any method does; then it is done.
        Assert.Equal(["begin 0", "stopper after stop"], Journal);
        Assert.True(stopper.IsDone);
    }

    /// <summary>
    /// Tells the two ways out of a yield apart: "ran on" is written only if the body is resumed,
    /// "released" also when it is ended early and its finally block runs.
    /// </summary>
    private static IEnumerator Holding(string name, object? yielded)
    {
        try
        {
            yield return yielded;
            Journal.Add(name + " ran on");
        }
        finally
        {
            Journal.Add(name + " released");
        }
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("stop all")]
    [InlineData("destroy")]
    public void A_routine_ended_early_releases_what_it_holds_child_before_parent(string how)
    {
        IEnumerator Parent()
        {
            try
            {
                // The parent is suspended here while the child holds the wait, so ending the
                // parent has two finally blocks to run, innermost first.
                yield return Holding("child", new WaitForSeconds(10f));
            }
            finally
            {
                Journal.Add("parent released");
            }
        }

        var parent = _host.StartRoutine(Parent());
        switch (how)
        {
            case "stop": _host.StopRoutine(parent); break;
            case "stop all": _host.StopAllRoutines(); break;
            default: EngineObject.DestroyImmediate(_host.gameObject); break;
        }

        Assert.Equal(["child released", "parent released"], Journal);
        Frames(2);
        // Later frames must add nothing, which shows that neither body is resumed or released a
        // second time.
        Assert.Equal(2, Journal.Count);
    }

    [Fact]
    public void A_routine_that_stops_itself_is_released_once_its_step_returns()
    {
        IEnumerator SelfStopping()
        {
            try
            {
                yield return null;
                // The body is still running at this point, so its finally block cannot run yet. It
                // goes on to the next yield, and only then is it released, without being resumed.
                _host.StopAllRoutines();
                Journal.Add("after stop");
                yield return null;
                Journal.Add("must not run");
            }
            finally
            {
                Journal.Add("released");
            }
        }

        _host.StartRoutine(SelfStopping());
        Frames(3);
        Assert.Equal(["after stop", "released"], Journal);
    }

    [Fact]
    public void A_routine_that_ends_normally_runs_its_finally_once()
    {
        _host.StartRoutine(Holding("r", null));
        Frames(3);
        Assert.Equal(["r ran on", "r released"], Journal);
    }

    [Fact]
    public void Stopping_by_enumerator_finds_the_routine()
    {
        var body = Script(new WaitForSeconds(1f));
        var routine = _host.StartRoutine(body);
        // The enumerator object passed to StartRoutine serves as the key here, instead of the
        // routine handle.
        _host.StopRoutine(body);
        Assert.True(routine.IsDone);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Routines_stop_when_their_component_is_disabled_deactivated_or_destroyed(string how)
    {
        // A null yield would resume on the very next frame, so the missing "end" entry after two
        // frames proves the routine was stopped.
        var routine = _host.StartRoutine(Script(null));
        switch (how)
        {
            case "disable": _host.enabled = false; break;
            case "deactivate": _host.gameObject.SetActive(false); break;
            default: EngineObject.DestroyImmediate(_host.gameObject); break;
        }

        Frames(2);
        Assert.True(routine.IsDone);
        Assert.Equal(["begin 0"], Journal);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_component()
    {
        _host.enabled = false;
        Assert.Throws<InvalidOperationException>(() => _host.StartRoutine(Script(null)));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        var logged = new List<string>();
        // The failure does not come out of Step; it is seen only here, as the exception's type
        // name, a colon and its message.
        Log.MessageReceived += (message, _, _) => logged.Add(message);
        var routine = _host.StartRoutine(Failing());
        Engine.Step(0.02f);
        Assert.True(routine.IsDone);
        Assert.Contains("InvalidOperationException: routine failed", logged);
    }

    [Fact]
    public void A_start_callback_that_returns_an_enumerator_runs_as_a_routine()
    {
        new GameObject("s").AddComponent<RoutineStart>();
        Frames(3);
        Assert.Equal(["start 1", "resumed 2"], Journal);
    }

    /// <summary>
    /// Its start callback returns an enumerator, which the engine has to run as a routine: the
    /// first part in the frame of the start, the rest one frame later.
    /// </summary>
    private sealed class RoutineStart : Behaviour
    {
        private IEnumerator OnStart()
        {
            Journal.Add($"start {Time.frameCount}");
            yield return null;
            Journal.Add($"resumed {Time.frameCount}");
        }
    }
}
