using Game.RealVm.Tests.Support;

namespace Game.RealVm.Tests.Timing;

/// <summary>
/// The frame that ends a script's tweens costs what they are, once: before, each ended tween was searched for in the
/// world's whole list, so 100,000 made in 270 ms held the next frame a second, and half a million half a minute.
/// </summary>
public sealed class TweenCountTests : BindingScript
{
    public TweenCountTests()
        : base("/tweens.qn")
    {
    }

    [Fact]
    public void Half_a_million_tweens_end_in_one_frame_and_leave_the_list()
    {
        Assert.Equal(500_000L, Call("many", 500_000));

        var frame = new Thread(() => Frames(1)) { IsBackground = true };
        frame.Start();
        Assert.True(frame.Join(TimeSpan.FromSeconds(10)), "the frame did not end");

        Assert.Equal(1L, Call("many", 1));
        Assert.Empty(LoggedErrors);
    }
}
