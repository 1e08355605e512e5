using Game.RealVm.Tests.Support;

namespace Game.RealVm.Tests.Timing;

/// <summary>
/// The delayed calls a script makes run in a pass linear in their number: before, each call that ran was looked up
/// and removed in the whole list, so the 100,000 a script made in 65 ms held the next frame for a second, and a
/// million for minutes.
/// </summary>
public sealed class DelayedCallTests : BindingScript
{
    public DelayedCallTests()
        : base("/delayed.qn")
    {
    }

    [Fact]
    public void A_million_delayed_calls_run_in_one_frame_and_are_gone()
    {
        Assert.Equal(true, Call("queue", 1_000_000));

        var frame = new Thread(() => Frames(1)) { IsBackground = true };
        frame.Start();
        Assert.True(frame.Join(TimeSpan.FromSeconds(30)), "the frame did not end");

        Assert.Equal(false, Call("pending"));
        Assert.Equal("true false", Text("cancel_one"));
        Frames(1);
        Assert.Equal(true, Call("pending"));
        Assert.Empty(LoggedErrors);
    }
}
