/*
 * Checks the emission, drawing, stopping and seeding of a ParticleSystem by stepping the engine
 * and reading particle counts and the rendered frame. The constructor sets a small screen, a
 * camera and simple particle values, so that the expected counts and pixels can be worked out by
 * hand. Nothing emits until a test calls Play or Emit.
 */
using Kiln.Tests.Shared;
using KilnEngine.Particles;
using KilnEngine.Rendering;
using KilnEngine.World.Tests.Support;

namespace KilnEngine.World.Tests.Particles;

[Collection(WorldCollection.Name)]
public sealed class ParticleSystemTests
{
    private readonly ParticleSystem _system;

    public ParticleSystemTests()
    {
        // 100 pixels of height show 2 units, as the orthographic size is half the height, so one
        // unit is 50 pixels and the origin is at pixel (100, 50).
        FreshProcess.Reset(new EngineOptions { ScreenWidth = 200, ScreenHeight = 100 });
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.orthographicSize = 1f;
        _system = new GameObject("sparks").AddComponent<ParticleSystem>();
        _system.main.playOnStart = false;
        // Without speed the particles stay at the origin, which makes their corner positions
        // predictable.
        _system.main.startSpeed = 0f;
        _system.main.startLifetime = 1f;
        _system.main.startSize = 0.2f;
        _system.emission.rateOverTime = 10f;
    }

    /// <summary>
    /// Reads the frame of the latest step, so call it after Engine.Step.
    /// </summary>
    private static DrawItem[] Quads() =>
        SceneRenderer.Frame.Items.ToArray().Where(i => i.Kind == DrawItemKind.Quad).ToArray();

    [Fact]
    public void A_playing_system_emits_at_its_rate_and_draws_each_particle_in_its_start_colour()
    {
        _system.main.startColor = Color.red;
        _system.Play();
        Engine.Step(0.25f);
        // 0.25 seconds at 10 per second is 2.5, and only whole particles are emitted.
        Assert.Equal(2, _system.particleCount);
        var quads = Quads();
        Assert.Equal(2, quads.Length);
        var corner = SceneRenderer.Frame.Vertices[quads[0].VertexStart];
        Assert.Equal((255, 0, 0), (corner.R, corner.G, corner.B));
        // A size of 0.2 is 10 pixels, so the quad reaches 5 pixels out from (100, 50).
        Assert.Equal((95f, 45f), (corner.X, corner.Y));
    }

    [Fact]
    public void Stopping_lets_particles_run_out_then_reports_once()
    {
        var log = _system.gameObject.AddComponent<StopLog>();
        _system.Play();
        Engine.Step(0.3f);
        _system.Stop();
        Assert.True(_system.particleCount > 0);
        Assert.False(_system.isPlaying);
        Engine.Step(0.3f);
        // Particles live for 1 second and are at most about 0.6 old here, so the stop is not
        // reported yet.
        Assert.Equal(0, log.Count);
        for (int i = 0; i < 5; i++)
        {
            Engine.Step(0.3f);
        }

        Assert.Equal(0, _system.particleCount);
        Assert.True(_system.isStopped);
        // Several steps pass after the last particle has died, and still there is only one report.
        Assert.Equal(1, log.Count);
    }

    [Fact]
    public void Stop_and_clear_removes_particles_at_once_and_a_short_system_stops_itself()
    {
        _system.Emit(5);
        Assert.Equal(5, _system.particleCount);
        _system.Stop(ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, _system.particleCount);

        _system.main.loop = false;
        _system.main.duration = 0.2f;
        _system.Play();
        Engine.Step(0.3f);
        Assert.False(_system.isEmitting);
        // Emission ends at the duration of 0.2 seconds, giving 2 particles although the step lasts
        // 0.3. Those already out live on.
        Assert.Equal(2, _system.particleCount);
    }

    [Fact]
    public void Equal_seeds_give_equal_runs()
    {
        // A speed is needed here, as with 0 the velocities would be equal whatever the seed.
        _system.main.startSpeed = 3f;
        _system.randomSeed = 42;
        _system.Play();
        Engine.Step(0.5f);
        var first = new Particle[10];
        var count = _system.GetParticles(first);
        // Clearing lets the second run start empty, and Play must then begin the random sequence
        // again from the seed.
        _system.Stop(ParticleStopBehavior.StopEmittingAndClear);
        _system.Play();
        Engine.Step(0.5f);
        var second = new Particle[10];
        Assert.Equal(count, _system.GetParticles(second));
        Assert.Equal(first.Take(count).Select(p => p.velocity), second.Take(count).Select(p => p.velocity));
    }

    /// <summary>
    /// Counts stop reports. The engine finds OnParticleSystemStopped by its name, so renaming it
    /// would leave the count at 0.
    /// </summary>
    private sealed class StopLog : Behaviour
    {
        public int Count { get; private set; }

        private void OnParticleSystemStopped() => Count++;
    }
}
