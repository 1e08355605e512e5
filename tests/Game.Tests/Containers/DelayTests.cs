/*
 * Checks Delay, a scheduler component that runs callbacks once their game time has come. Tasks
 * append to the shared list _ran, so its content gives both which tasks ran and in what order,
 * while Frame moves the clock by a chosen step.
 */
using Game.Tests.Support;
using KilnEngine;

namespace Game.Tests.Containers;

public sealed class DelayTests : GameWorldTest
{
    readonly List<string> _ran = [];

    Delay NewDelay() => new GameObject("Delay").AddComponent<Delay>();

    [Fact]
    public void Tasks_run_on_the_first_frame_at_or_after_their_time_equal_times_in_scheduling_order()
    {
        Delay delay = NewDelay();
        delay.Invoke(0.5f, () => _ran.Add("half-a"));
        delay.Invoke(0.1f, () => _ran.Add("tenth"));
        delay.Invoke(0.5f, () => _ran.Add("half-b"));

        var byFrame = new List<string>();
        // The frames end at 0.2, 0.4 and 0.6 seconds: the task for 0.1 runs in the first, and both
        // tasks for 0.5 wait for the third.
        for (int frame = 1; frame <= 3; frame++)
        {
            Frame(0.2f);
            byFrame.Add($"{frame}:{string.Join(",", _ran)}");
        }

        Assert.Equal(["1:tenth", "2:tenth", "3:tenth,half-a,half-b"], byFrame);
    }

    [Fact]
    public void A_task_scheduled_without_delay_by_a_running_task_runs_in_the_same_frame_after_the_due_ones()
    {
        Delay delay = NewDelay();
        delay.Invoke(0.1f, () =>
        {
            _ran.Add("first");
            // Due only at the current time of 0.2, it comes after "second", which was due at 0.1.
            delay.Invoke(0f, () => _ran.Add("chained"));
        });
        delay.Invoke(0.1f, () => _ran.Add("second"));

        Frame(0.2f);

        Assert.Equal(["first", "second", "chained"], _ran);
    }

    [Fact]
    public void A_failing_task_is_logged_and_the_others_still_run()
    {
        Delay delay = NewDelay();
        delay.Invoke(0f, () => throw new InvalidOperationException("boom"));
        delay.Invoke(0f, () => _ran.Add("after"));

        Frame();
        // A second frame shows that the failed task is not tried again: there is still just one
        // error.
        Frame();

        Assert.Equal(["after"], _ran);
        Assert.StartsWith("boom:", Assert.Single(Logged.Of(LogType.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void Delays_are_in_game_time_so_a_slower_clock_takes_more_frames()
    {
        // At half speed a frame of 0.2 seconds adds 0.1 of game time, so a delay of 0.2 needs two
        // frames.
        Time.timeScale = 0.5f;
        Delay delay = NewDelay();
        delay.Invoke(0.2f, () => _ran.Add("due"));

        Frame(0.2f);
        Assert.Empty(_ran);
        Frame(0.2f);
        Assert.Equal(["due"], _ran);
    }

    [Fact]
    public void Destroying_a_scheduler_clears_the_instance_only_when_it_is_the_recorded_one()
    {
        Delay older = NewDelay();
        Delay newer = NewDelay();
        Assert.Same(newer, Delay.Instance);

        // Destroy takes effect during the next frame, so the instance is checked after it.
        EngineObject.Destroy(older.gameObject);
        Frame();
        Assert.Same(newer, Delay.Instance);

        EngineObject.Destroy(newer.gameObject);
        Frame();
        Assert.Null(Delay.Instance);
    }
}
