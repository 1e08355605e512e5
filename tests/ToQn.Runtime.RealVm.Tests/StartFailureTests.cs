using System.Collections;
using Kiln.Tests.Shared;
using toqn.api;
using toqn.runtime;

namespace ToQn.Runtime.RealVm.Tests;

/// <summary>
/// A start that cannot complete on the real library: the registration gives no routine, or the entry program does
/// not load. The machine is finished at once, so nothing pumps or loads into a half-started one.
/// </summary>
[Collection(RealVmCollection.Name)]
public sealed class StartFailureTests : IDisposable
{
    readonly TempFolder _root = new();

    public StartFailureTests()
    {
        FreshProcess.Reset();
        _root.Write("values.qn", "fn two() { return 2 }\n");
    }

    public void Dispose()
    {
        FreshProcess.Reset();
        _root.Dispose();
    }

    void Start(ToQnApi.ToQnRegisterFunc register) =>
        QnVm.StartQn(["", "/r", _root.Root + "/", "--search-path", "./"], register, (_, _) => null);

    static IEnumerator Nothing()
    {
        yield return null;
    }

    /// <summary>What the root holds, and what the start then says.</summary>
    public static TheoryData<string?, bool, string> Failures => new()
    {
        { "fn update() { }\nfn close() { }\n", false, "You should build wrapper first" },
        { null, true, "program not found: /toqn/toqn.qn Load /toqn/toqn.qn failed" },
        { "fn update( {\n", true, "compile error: /toqn/toqn.qn:1:12" },
    };

    [RealVmTheory]
    [MemberData(nameof(Failures))]
    public void A_start_that_cannot_complete_finishes_the_machine_and_says_why(string? entry, bool registers, string said)
    {
        if (entry != null)
        {
            _root.Write("toqn/toqn.qn", entry);
        }

        var error = Assert.ThrowsAny<QnRuntimeException>(() => Start(registers ? Nothing : () => null));

        Assert.StartsWith(said, error.Message);
        Assert.Equal(ToQnState.STOPPED, QnVm.State);
        Assert.Null(QnVm.QnEntry);
        // Finished: the library takes no program and the loop step pumps nothing.
        Assert.Throws<QnRuntimeException>(() => QnVm.LoadStatic("/values.qn", null));
        QnVm.Loop();
        _root.Write("toqn/toqn.qn", "fn update() { }\nfn close() { }\n");
        Start(Nothing);
        Assert.Equal(ToQnState.STARTED, QnVm.State);
        Assert.Equal(2L, QnVm.LoadStatic("/values.qn", null).Call("two", []));
    }
}
