/*
 * Follows the cycle that the fog system shares with its worker thread. In Blending the main thread
 * advances the fade until an update is due and then sets NeedUpdate; the worker computes the step
 * and sets UpdateTexture; the next frame uploads the image and returns to Blending. Engine.Step
 * moves the main thread by an exact time, but the worker runs in real time, so tests wait for its
 * state with FogTestWorld.WaitFor. The remaining tests cover how the worker ends: on Dispose, a
 * second Init, destruction, engine end or a world reset.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using PRYM.FogOfWar;
using State = PRYM.FogOfWar.FOWSystem.State;

namespace Game.Tests.FogOfWar;

/// <summary>The hand-off between the main thread and the worker, on the manual clock.</summary>
[Collection(ScriptMachineCollection.Name)]
public sealed class FogStateCycleTests : IDisposable
{
    private readonly FogTestWorld _world = new();
    /// <summary>
    /// Read after _world is built, since fields initialise in order and the reset there may stop
    /// workers of an earlier world. The counter is process-wide, so tests compare against this
    /// value and not against zero.
    /// </summary>
    private readonly int _workersBefore = FOWSystem.RunningWorkers;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Blending_asks_for_a_step_after_the_update_time_and_the_next_frame_uploads_and_restarts_the_fade()
    {
        var fog = _world.Fog(4, setup: f => { f.updateFrequency = 0.35f; f.textureBlendTime = 0.5f; });
        FogTestWorld.Cells(fog, 5);
        Assert.Equal(State.Blending, fog.mState);

        // The first frame already asks for a step. It moves the fade by 0.1 / 0.5 = 0.2 and sets
        // the next update to 0.1 + 0.35 = 0.45.
        Engine.Step(0.1f);
        Assert.Equal(0.2f, fog.blendFactor, 5);
        Assert.Equal(0.45f, fog.mNextUpdate, 5);
        FogTestWorld.WaitFor(() => fog.mState == State.UpdateTexture, "the first step");
        Assert.True(fog.IsVisible(1, 1));
        // The worker only fills buffers. The texture is made by the main thread in the next frame.
        Assert.Null(fog.texture);

        // The first upload makes the texture and keeps the fade where it was.
        Engine.Step(0.1f);
        Assert.Equal(State.Blending, fog.mState);
        Assert.Equal(0.4f, fog.blendFactor, 5);
        var first = fog.texture!.GetPixelRgba(1, 1);
        Assert.Equal((255, 255), ((int)first.B, (int)first.A));

        // These frames end at 0.3 and 0.4, short of 0.45. The one after them ends at 0.5 and asks
        // for the second step.
        Engine.Step(0.1f);
        Engine.Step(0.1f);
        Assert.Equal(State.Blending, fog.mState);
        Engine.Step(0.1f);
        Assert.Equal(State.NeedUpdate, fog.mState);
        Assert.Equal(1f, fog.blendFactor);
        FogTestWorld.WaitFor(() => fog.mState == State.UpdateTexture, "the second step");
        int version = fog.texture.Version;

        Engine.Step(0.1f);
        Assert.Equal(State.Blending, fog.mState);
        Assert.Equal(0f, fog.blendFactor);
        Assert.NotEqual(version, fog.texture.Version);
        // Blue and alpha are the new step. Red and green now hold the first step's image, fully
        // faded in, so the new fade starts from it.
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), fog.texture.GetPixelRgba(1, 1));
    }

    [Fact]
    public void No_fade_time_shows_the_new_image_at_once_in_every_frame()
    {
        var fog = _world.Fog(4, setup: f => f.textureBlendTime = 0f);
        Engine.Step(0.1f);
        Assert.Equal(1f, fog.blendFactor);
    }

    [Theory]
    [InlineData(State.Blending)]
    [InlineData(State.NeedUpdate)]
    [InlineData(State.UpdateTexture)]
    public void Render_immediately_goes_from_any_state_to_an_uploaded_image_without_a_fade(State from)
    {
        var fog = _world.Fog(4, setup: f => f.enableSystem = false);
        FogTestWorld.Cells(fog, 6);
        fog.mState = from;
        fog.RenderImmediately();

        Assert.Equal(State.Blending, fog.mState);
        Assert.Equal(1f, fog.blendFactor);
        // Cell 6 on a row of 4 is (2, 1).
        Assert.Equal(255, fog.texture!.GetPixelRgba(2, 1).B);
    }

    [Fact]
    public void The_end_of_the_world_after_the_quit_joins_the_worker_as_the_player_exits()
    {
        var fog = _world.Fog(4);
        // The worker must be counted as running first, or the final comparison could hold simply
        // because it had not started yet.
        WaitForWorkers(1);
        var worker = fog.mThread!;

        App.Quit();
        Assert.True(worker.IsAlive, "the quit callbacks alone leave the worker running");
        Engine.End();

        Assert.False(worker.IsAlive);
        Assert.Equal(_workersBefore, FOWSystem.RunningWorkers);
    }

    [Fact]
    public void Dispose_joins_the_worker_and_stops_the_cycle_until_the_next_init()
    {
        var fog = _world.Fog(4);
        WaitForWorkers(1);
        Assert.True(fog.mThread!.IsAlive);
        var worker = fog.mThread;

        fog.Dispose();
        Assert.Equal(_workersBefore, FOWSystem.RunningWorkers);
        Assert.False(worker.IsAlive);
        Assert.Null(fog.mBuffer0);
        Assert.Null(fog.texture);
        // These frames add up to 2.5 seconds, and the state must stay in Blending because no
        // worker is left to answer a request.
        for (int i = 0; i < 5; i++)
        {
            Engine.Step(0.5f);
        }
        Assert.Equal(State.Blending, fog.mState);
        // Without grids there is nothing to render: the pass is refused and no texture is made.
        Assert.Throws<InvalidOperationException>(fog.RenderImmediately);
        Assert.Null(fog.texture);

        fog.Init();
        WaitForWorkers(1);
        Engine.Step(0.5f);
        FogTestWorld.WaitFor(() => fog.mState == State.UpdateTexture, "a step after the new init");
    }

    [Fact]
    public void A_second_init_without_dispose_leaves_one_worker()
    {
        var fog = _world.Fog(4);
        WaitForWorkers(1);
        var first = fog.mThread!;
        fog.worldWidth = fog.worldHeight = 6;
        fog.Init();

        Assert.False(first.IsAlive);
        // The new worker may not have counted itself yet, so one or none is accepted here. The
        // wait below settles it.
        Assert.InRange(FOWSystem.RunningWorkers, _workersBefore, _workersBefore + 1);
        WaitForWorkers(1);
        // The second Init picks up the changed size: 6 * 6 = 36 cells.
        Assert.Equal(36, fog.mVisibleArea!.Length);
    }

    [Fact]
    public void Destroying_the_fog_system_joins_its_worker_and_forgets_the_instance()
    {
        var fog = _world.Fog(4);
        WaitForWorkers(1);
        EngineObject.DestroyImmediate(fog.gameObject);

        Assert.Equal(_workersBefore, FOWSystem.RunningWorkers);
        Assert.Null(FOWSystem.instance);
    }

    [Fact]
    public void A_second_fog_system_reports_itself_and_removes_itself_and_the_first_stays()
    {
        var first = _world.Fog(4);
        var second = _world.Fog(4, name: "Second Fog");
        Engine.Step(0.01f);

        Assert.Same(first, FOWSystem.instance);
        Assert.True(second.IsDestroyed);
        // Only the duplicate component goes. Its scene object may carry other components and
        // stays.
        Assert.False(second.gameObject.IsDestroyed);
        Assert.Null(second.mBuffer0);
        Assert.Contains("Can't Create, Current Component is a singleBehaviour, type:PRYM.FogOfWar.FOWSystem, Object:Second Fog", _world.Log.ToString(), StringComparison.Ordinal);
        WaitForWorkers(1);
    }

    [Fact]
    public void Destroy_self_disposes_forgets_the_instance_and_destroys_the_scene_object()
    {
        var fog = _world.Fog(4);
        fog.DestroySelf();
        // The instance is forgotten and the worker joined within the call, while the scene object
        // goes with the next frame.
        Assert.Null(FOWSystem.instance);
        Assert.Equal(_workersBefore, FOWSystem.RunningWorkers);
        Engine.Step(0.01f);
        Assert.True(fog.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_fog_system_that_does_not_render_keeps_following_its_revealers()
    {
        var fog = _world.Fog(4, setup: f => { f.enableRender = false; f.updateFrequency = 0f; });
        var eye = FogTestWorld.Cells(fog, 5);
        Engine.Step(0.1f);
        FogTestWorld.WaitFor(() => fog.mState == State.UpdateTexture, "the first step");
        // Even without rendering, the main thread has to leave UpdateTexture for Blending, or no
        // further step would ever be requested.
        Engine.Step(0.1f);
        Assert.Equal(State.Blending, fog.mState);
        Assert.Null(fog.texture);

        eye.SetVisibleData([6]);
        Engine.Step(0.1f);
        FogTestWorld.WaitFor(() => fog.mState == State.UpdateTexture, "the second step");
        Assert.True(fog.IsVisible(2, 1));
        Assert.False(fog.IsVisible(1, 1));
    }

    [Fact]
    public void A_failing_revealer_is_reported_and_the_worker_goes_on()
    {
        var fog = _world.Fog(4);
        fog.AddRevealer(new Failing());
        Engine.Step(0.5f);
        // The exception is thrown on the worker's thread. The step must still reach UpdateTexture,
        // or the cycle would stop there.
        FogTestWorld.WaitFor(() => fog.mState == State.UpdateTexture, "the step");
        Assert.True(fog.mThread!.IsAlive);
        Assert.Contains("a revealer broke", _world.Log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_engine_world_stops_the_workers_of_the_old_one_and_frees_the_singleton()
    {
        _world.Fog(4);
        WaitForWorkers(1);
        // The old fog system is not disposed first, so the reset itself has to stop its worker and
        // clear the static instance.
        FreshProcess.Reset(new EngineOptions { LogWriter = _world.Log });

        Assert.Equal(_workersBefore, FOWSystem.RunningWorkers);
        Assert.Null(FOWSystem.instance);
        _world.Fog(4);
        Assert.DoesNotContain("Can't Create", _world.Log.ToString(), StringComparison.Ordinal);
    }

    private void WaitForWorkers(int count) =>
        FogTestWorld.WaitFor(() => FOWSystem.RunningWorkers == _workersBefore + count, $"{count} running worker(s)");

    /// <summary>
    /// Reports itself as valid so that the step goes on to ask for its cells and hits the
    /// exception.
    /// </summary>
    private sealed class Failing : IFOWRevealer
    {
        public bool IsValid() => true;
        public int[] GetVisionIndexes() => throw new InvalidOperationException("a revealer broke");
        public bool IsExplorer() => true;
    }
}
