using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

/// <summary>The host's deadline for calls into script code, and the start's longer one for loads, reach the library as its last start options.</summary>
public sealed class EntryDeadlineTests : QnVmTestBase
{
    [Fact]
    public void A_deadline_the_host_sets_follows_the_start_arguments()
    {
        AddEntryProgram();
        QnVm.EntryDeadline = TimeSpan.FromMilliseconds(250);

        Start();

        IEnumerable<string?> expected = [.. StartArgs, "--deadline", "250", "--start-deadline", "10000"];
        Assert.Equal(expected, FakeToqn.InitialArgs);
    }

    [Fact]
    public void Without_a_deadline_the_start_arguments_go_as_they_are()
    {
        AddEntryProgram();

        Start();

        Assert.Equal(StartArgs, FakeToqn.InitialArgs!);
    }
}
