using Game.RealVm.Tests.Support;

namespace Game.RealVm.Tests.Timing;

/// <summary>
/// A frame moves nested sequences on the thread's stack, so a script cannot nest them without bound: before the
/// bound, 250 ms of wrapping a sequence in a new one made a chain whose first frame overflowed the stack and ended
/// the process.
/// </summary>
public sealed class SequenceNestingTests : BindingScript
{
    public SequenceNestingTests()
        : base("/tweens.qn")
    {
    }

    [Fact]
    public void A_sequence_nests_at_most_a_hundred_deep_and_the_frames_go_on()
    {
        Assert.Equal(
            "99 -1 sequences nest at most 100 deep; adding this one would nest its deepest tween 101 deep",
            Text("nest", 1000));

        Frames(3);

        Assert.Equal("50 none", Text("nest", 50));
        Frames(3);
    }
}
