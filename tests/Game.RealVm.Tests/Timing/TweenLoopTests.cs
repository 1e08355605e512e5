using Game.RealVm.Tests.Support;
using KilnEngine.Tweening;

namespace Game.RealVm.Tests.Timing;

/// <summary>
/// A tween loop a script makes ever so short completes loops by the million each frame; each step callback is an
/// entry into the scripts, so a frame calls it a bounded number of times (the loops still count).
/// </summary>
public sealed class TweenLoopTests : BindingScript
{
    public TweenLoopTests()
        : base("/tweens.qn")
    {
    }

    [Theory]
    [InlineData(1e-30, -1, 100, int.MaxValue)]
    [InlineData(1e-30, int.MaxValue, 100, int.MaxValue)]
    [InlineData(0.01, 10, 2, 2)]
    public void One_frame_calls_the_step_callback_at_most_a_hundred_times(double duration, long loops, int calls, int completed)
    {
        var tween = Assert.IsAssignableFrom<Tween>(Call("make", duration, loops));
        int heard = 0;
        tween.onStepComplete = () => heard++;

        Frames(1, dt: 0.02f);

        Assert.Equal((calls, completed), (heard, tween.CompletedLoops));
        Assert.Empty(LoggedErrors);
    }
}
