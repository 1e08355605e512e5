using Game.RealVm.Tests.Support;

namespace Game.RealVm.Tests.Events;

/// <summary>
/// A persistent listener that raises its own signal recurses in host code alone, with no script code between for the
/// script's limits to stop: before the bound the first raise overflowed the stack and ended the process. Now the
/// calls nest at most 64 deep, and a signal with two such listeners ends as soon as one path does, not after 2^64.
/// </summary>
public sealed class PersistentListenerLoopTests : BindingScript
{
    const string Refused = "-1 persistent listeners call one another more than 64 deep (a signal that raises itself?): Invoke is not called";

    public PersistentListenerLoopTests()
        : base("/listeners.qn")
    {
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_signal_raising_itself_fails_once_its_listeners_nest_64_deep(int listeners)
    {
        object? signal = Call("raising_itself", listeners);

        Assert.Equal(Refused, Text("raise", signal));

        // The bound is per raise: the next one nests as deep again and ends the same way.
        Assert.Equal(Refused, Text("raise", signal));
    }
}
