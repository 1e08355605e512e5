using Game.RealVm.Tests.Support;
using Kiln.Tests.Shared;

namespace Game.RealVm.Tests.Timing;

/// <summary>
/// A particle cycle a script makes ever so short cannot make a frame's emission loop without end, and the room it
/// gives a system cannot make one emission run for minutes.
/// </summary>
public sealed class ParticleCycleTests : BindingScript
{
    public ParticleCycleTests()
        : base("/particles.qn")
    {
    }

    [Fact]
    public void The_shortest_cycles_emit_at_their_rate_and_each_frame_ends()
    {
        Assert.Equal("9.999999682655225e-21", Text("make", 1e-20, true));
        Text("make", 1e-6, true);
        Text("make", 1e-20, false);
        Text("make", 0.5, true);

        // Before the bound a looping cycle of 1e-20 s never reached the end of a frame's time.
        var frames = new Thread(() => Frames(5, dt: 0.2f)) { IsBackground = true };
        frames.Start();
        Assert.True(frames.Join(TimeSpan.FromSeconds(30)), "the frames did not end");

        // Ten particles a second over one second; a cycle that does not loop stops at its end.
        Assert.Equal("10 true | 10 true | 0 false | 10 true", Text("counts"));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void A_system_holds_a_bounded_number_of_particles_and_one_emission_fills_no_more()
    {
        // Before the bound, room for 2^31 particles let one Emit run for minutes and take the machine's memory
        // (50 million took 9 s and 6 GB).
        string[] expected =
        [
            "-1 a particle system holds at most 100000 particles, got 2147483647 (Parameter 'maxParticles')",
            "-1 a particle system holds at most 100000 particles, got 100001 (Parameter 'maxParticles')",
            "ok 100000",
            "ok 100000",
        ];
        string[] lines = Text("room").Split('\n');
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            RowAssert.Equal(expected[i], lines[i], $"setting {i}");
        }
    }
}
