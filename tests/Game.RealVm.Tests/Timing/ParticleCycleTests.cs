using Game.RealVm.Tests.Support;

namespace Game.RealVm.Tests.Timing;

/// <summary>A particle cycle a script makes ever so short cannot make a frame's emission loop without end.</summary>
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
}
