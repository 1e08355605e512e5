using System.Collections;
using Kiln.Tests.Shared;
using toqn.api;
using toqn.runtime;

namespace ToQn.Runtime.RealVm.Tests;

/// <summary>
/// The process-wide reset on the real library: whatever state the machine was left in, the library is finished
/// after it, and a machine it cannot finish (another thread's) fails the reset instead of refusing the next start.
/// </summary>
[Collection(RealVmCollection.Name)]
public sealed class ProcessResetTests : IDisposable
{
    readonly TempFolder _root = new();

    public ProcessResetTests() => FreshProcess.Reset();

    public void Dispose()
    {
        FreshProcess.Reset();
        _root.Dispose();
    }

    void Start(string entry)
    {
        _root.Write("toqn/toqn.qn", entry);
        QnVm.StartQn(["", "/r", _root.Root + "/", "--search-path", "./"], Nothing, (_, _) => null);
    }

    static IEnumerator Nothing()
    {
        yield return null;
    }

    public static TheoryData<string, string, Action> LeftRunning => new()
    {
        { "started", "fn update() { }\nfn close() { }\n", () => { } },
        { "an entry without close", "fn update() { }\n", () => { } },
        { "a reset the scripts asked for", "fn update() { }\nfn close() { }\n", () => QnVm.Reset(0) },
    };

    [RealVmTheory]
    [MemberData(nameof(LeftRunning))]
    public void After_the_reset_the_library_runs_no_machine(string what, string entry, Action leave)
    {
        Start(entry);
        leave();

        FreshProcess.Reset();

        Assert.True(ToQnApi.qn_main(0) == (int)ToQnErrorCode.VM_NOT_START, $"{what}: the library still runs the machine");
    }

    [RealVmFact]
    public void A_machine_another_thread_started_fails_the_reset_and_is_stopped_on_its_own_thread()
    {
        using var started = new ManualResetEventSlim();
        using var done = new ManualResetEventSlim();
        Exception? ownerFailure = null;
        var owner = new Thread(() =>
        {
            try
            {
                Start("fn update() { }\nfn close() { }\n");
                started.Set();
                done.Wait();
                QnVm.StopQn();
            }
            catch (Exception e)
            {
                ownerFailure = e;
                started.Set();
            }
        });
        owner.Start();
        started.Wait();

        var error = Record.Exception(() => FreshProcess.Reset());

        done.Set();
        owner.Join();
        Assert.Null(ownerFailure);
        Assert.IsType<InvalidOperationException>(error);
        Assert.StartsWith("the script machine was started on another thread than this reset's", error.Message, StringComparison.Ordinal);
        // Stopped where it started, the machine is gone: this thread starts its own.
        Start("fn update() { }\nfn close() { }\n");
        Assert.Equal(ToQnState.STARTED, QnVm.State);
    }
}
