/*
 * Pins down the order and number of lifecycle callbacks: creation, start, fixed steps, update,
 * late update, disabling and destruction, and how Time and App feed into them. Engine.Step runs
 * one frame with a given delta, and Frames runs several. Recorder and LifeOnly write
 * "name:Callback" entries to the Journal, which tests often clear once set up so that only later
 * entries are compared. Private probes cover what those entries do not show, such as the delta
 * seen inside a callback.
 */
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Lifecycle;

public sealed class LifecycleOrderTests : EngineTest
{
    [Fact]
    public void A_new_component_is_created_and_enabled_at_once_and_started_before_its_first_update()
    {
        new GameObject("a").AddComponent<Recorder>();
        // Both callbacks run inside AddComponent, before any frame; Start waits for the next step.
        Assert.Equal(["a:Created", "a:Enabled"], Journal);

        Engine.Step(0.02f);
        Assert.Equal(["a:Created", "a:Enabled", "a:Start", "a:FixedStep", "a:Update", "a:LateUpdate"], Journal);

        Journal.Clear();
        Engine.Step(0.02f);
        // Start is missing here because it runs once in a component's life.
        Assert.Equal(["a:FixedStep", "a:Update", "a:LateUpdate"], Journal);
    }

    [Fact]
    public void Components_of_an_inactive_object_wait_for_activation_to_be_created()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<LifeOnly>();
        Frames(2);
        // While the object is inactive even Created is held back, although the component is
        // already attached.
        Assert.Empty(Journal);

        go.SetActive(true);
        Engine.Step(0.02f);
        Assert.Equal(["a:Created", "a:Enabled", "a:Start"], Journal);
    }

    /// <summary>
    /// Time left over is carried into the next frame: 0.05 gives 2 steps and leaves 0.01, so
    /// another 0.01 makes the third. Five frames of 0.016 add up to 0.08, which is 4 steps.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.02f }, 1)]
    [InlineData(new[] { 0.01f, 0.01f }, 1)]
    [InlineData(new[] { 0.05f }, 2)]
    [InlineData(new[] { 0.05f, 0.01f }, 3)]
    [InlineData(new[] { 0.016f, 0.016f, 0.016f, 0.016f, 0.016f }, 4)]
    [InlineData(new[] { 0f }, 0)]
    // A long stall is capped at a third of a second of game time: 16 steps, not 250.
    [InlineData(new[] { 5f }, 16)]
    public void Fixed_steps_run_every_0_02_seconds_with_catch_up_capped(float[] deltas, int expectedSteps)
    {
        new GameObject("a").AddComponent<Recorder>();
        foreach (var dt in deltas)
        {
            Engine.Step(dt);
        }

        Assert.Equal(expectedSteps, Journal.Count(l => l == "a:FixedStep"));
        // Update runs once per frame whatever the delta, even with a delta of 0 that gives no
        // fixed step.
        Assert.Equal(deltas.Length, Journal.Count(l => l == "a:Update"));
    }

    [Fact]
    public void Fixed_steps_see_the_fixed_delta_and_late_update_follows_update()
    {
        var seen = new List<float>();
        var go = new GameObject("a");
        go.AddComponent<DeltaProbe>().Seen = seen;
        Engine.Step(0.05f);
        // A frame of 0.05 holds two fixed steps, each seeing 0.02, and then one update that sees
        // the full 0.05.
        Assert.Equal([0.02f, 0.02f, 0.05f], seen);
        Assert.Equal(0.05f, Time.deltaTime);
        // Fixed time moves in whole steps only: 2 x 0.02 = 0.04, behind the frame's 0.05.
        Assert.Equal(0.04f, Time.fixedTime, 5);
    }

    [Fact]
    public void Time_scale_slows_game_time_but_not_unscaled_time()
    {
        Time.timeScale = 0.5f;
        // Four frames of 0.1 make 0.4 of unscaled time, and half of that, 0.2, of game time.
        Frames(4, 0.1f);
        Assert.Equal(0.2f, Time.time, 5);
        Assert.Equal(0.4f, Time.unscaledTime, 5);
        Assert.Equal(0.4f, Time.realtimeSinceStartup, 5);
        Assert.Equal(4, Time.frameCount);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_start()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        parent.AddComponent<LifeOnly>();
        child.AddComponent<LifeOnly>();
        Engine.Step(0.02f);
        Journal.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // The child's own flag is untouched; it is inactive only through its parent, which is why
        // reactivating the parent brings it back.
        Assert.True(child.activeSelf);
        Assert.Equal(["p:Disabled", "c:Disabled"], Journal);

        Journal.Clear();
        parent.SetActive(true);
        Engine.Step(0.02f);
        // Start already ran in the frame before the journal was cleared, so enabling again must
        // not repeat it.
        Assert.Equal(["p:Enabled", "c:Enabled"], Journal);
    }

    [Fact]
    public void Destroying_a_parent_disables_then_destroys_the_whole_tree_at_the_end_of_the_frame()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        parent.AddComponent<LifeOnly>();
        var childComponent = child.AddComponent<LifeOnly>();
        Engine.Step(0.02f);
        Journal.Clear();

        EngineObject.Destroy(parent);
        // Destroy only marks the tree. Nothing is called until the frame ends, so code running in
        // between still sees a live object.
        Assert.False(parent.IsDestroyed);
        Assert.Empty(Journal);

        Engine.Step(0.02f);
        // The whole tree is disabled before any part of it is destroyed, parent first in both
        // rounds.
        Assert.Equal(["p:Disabled", "c:Disabled", "p:Destroyed", "c:Destroyed"], Journal);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(EngineObject.IsAlive(childComponent));
        Assert.Empty(SceneManager.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void Destroying_an_object_that_never_became_active_calls_nothing()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<LifeOnly>();
        EngineObject.DestroyImmediate(go);
        // The component was never created as far as callbacks go, so it gets neither Disabled nor
        // Destroyed.
        Assert.Empty(Journal);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components()
    {
        var go = new GameObject("a");
        var first = go.AddComponent<LifeOnly>();
        var second = go.AddComponent<Recorder>();
        EngineObject.DestroyImmediate(first);
        // The first four entries come from adding the two components; only the removed one adds
        // Disabled and Destroyed.
        Assert.Equal(["a:Created", "a:Enabled", "a:Created", "a:Enabled", "a:Disabled", "a:Destroyed"], Journal);
        Assert.Null(go.GetComponent<LifeOnly>());
        Assert.Same(second, go.GetComponent<Recorder>());
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void A_delayed_destroy_waits_for_game_time()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.1f);
        // Four frames of 0.02 reach 0.08, short of the 0.1 delay; the fifth brings the time to 0.1
        // and the object goes.
        Frames(4, 0.02f);
        Assert.False(go.IsDestroyed);
        Frames(1, 0.02f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void An_object_created_during_update_starts_and_updates_from_the_next_frame()
    {
        var spawner = new GameObject("s").AddComponent<LifeOnly>().gameObject;
        var spawned = false;
        var host = spawner.AddComponent<Recorder>();
        host.OnUpdateAction = _ =>
        {
            // The flag limits this to one spawn; without it the second frame would add another "n"
            // and its entries would mix with those checked.
            if (!spawned)
            {
                spawned = true;
                new GameObject("n").AddComponent<Recorder>();
            }
        };
        Engine.Step(0.02f);
        // Creation and enabling happen at once, inside the update, but the new object takes no
        // further part in the running frame.
        Assert.Equal(["n:Created", "n:Enabled"], Journal.Where(l => l.StartsWith("n:")));

        Journal.Clear();
        Engine.Step(0.02f);
        Assert.Equal(["n:Start", "n:FixedStep", "n:Update", "n:LateUpdate"], Journal.Where(l => l.StartsWith("n:")));
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_frame_callbacks_until_it_is_enabled_again()
    {
        var recorder = new GameObject("a").AddComponent<Recorder>();
        Engine.Step(0.02f);
        recorder.enabled = false;
        Assert.False(recorder.isActiveAndEnabled);
        Journal.Clear();
        Engine.Step(0.02f);
        // Cleared after the Disabled callback, the journal shows that a disabled behaviour gets no
        // fixed step, update or late update.
        Assert.Empty(Journal);

        recorder.enabled = true;
        Engine.Step(0.02f);
        // Enabling again gives Enabled but no second Start.
        Assert.Equal(["a:Enabled", "a:FixedStep", "a:Update", "a:LateUpdate"], Journal);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        var errors = new List<string>();
        Log.MessageReceived += (message, _, type) =>
        {
            // Only exceptions are collected, so other log messages cannot end up in the list.
            if (type == LogType.Exception)
            {
                errors.Add(message);
            }
        };
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("b").AddComponent<Recorder>();
        Engine.Step(0.02f);
        Assert.Contains("InvalidOperationException: update failed", errors);
        // The failing object was added first, so this entry shows that the engine goes on after
        // the exception.
        Assert.Contains("b:Update", Journal);
    }

    [Fact]
    public void Pause_and_focus_pass_their_flag_or_call_the_parameterless_form()
    {
        new GameObject("a").AddComponent<AppWatcher>();
        App.SetPaused(true);
        App.SetFocused(false);
        App.SetFocused(false);
        App.Quit();
        App.Quit();
        // A repeated SetFocused(false) changes nothing and a second Quit is ignored, so each
        // leaves one entry.
        Assert.Equal(["pause True", "focus", "quit"], Journal);
        Assert.True(App.isPaused);
        Assert.True(App.isQuitRequested);
    }

    private sealed class DeltaProbe : Behaviour
    {
        public List<float> Seen = [];

        /// <summary>
        /// Reads the same property as OnUpdate does, which shows that deltaTime itself changes its
        /// value during fixed steps.
        /// </summary>
        private void OnFixedStep() => Seen.Add(Time.deltaTime);

        private void OnUpdate() => Seen.Add(Time.deltaTime);
    }

    private sealed class Thrower : Behaviour
    {
        private void OnUpdate() => throw new InvalidOperationException("update failed");
    }

    private sealed class AppWatcher : Behaviour
    {
        private void OnApplicationPause(bool paused) => Journal.Add($"pause {paused}");

        /// <summary>
        /// Declared without the flag on purpose of coverage: the engine must accept this form as
        /// well as the one with a bool above.
        /// </summary>
        private void OnApplicationFocus() => Journal.Add("focus");

        private void OnApplicationQuit() => Journal.Add("quit");
    }
}
