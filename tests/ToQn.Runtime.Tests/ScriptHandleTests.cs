using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

public sealed class ScriptHandleTests : QnVmTestBase
{
    [Fact]
    public void A_wrapper_kept_across_a_reset_is_refused_and_its_finalisation_queues_nothing()
    {
        AddEntryProgram();
        Start();
        QnFunction update = QnVm.QnEntry!.GetFunction("update")!;
        QnVm.ResetCallback = () => { };

        FakeToqn.InvokeEntry((int)SpecialMethod.RESET, -1);

        Assert.Throws<QnRefNotFoundException>(() => update.Call());
        Assert.Throws<QnRefNotFoundException>(() => QnVm.CallQnNoRet(update, 0));
        QnVm.FreeQnRef(update.Ptr); // what its finalisation does
        QnVm.Loop();
        Start();
        QnVm.Loop();
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_free", StringComparison.Ordinal));
    }

    [Fact]
    public void One_live_wrapper_per_handle()
    {
        var first = new QnFunction(900);
        QnVm.HoldQnRef(first);

        Assert.Throws<ArgumentException>(() => QnVm.HoldQnRef(new QnFunction(900)));
        Assert.Same(first, QnVm.GetQnRef<QnFunction>(900));
        Assert.Null(QnVm.GetQnRef<QnObject>(900));
    }

    [Fact]
    public void A_live_entry_is_not_queued_by_the_finalisation_of_an_older_wrapper()
    {
        var live = new QnFunction(901);
        QnVm.HoldQnRef(live);

        QnVm.FreeQnRef(901);

        Assert.Same(live, QnVm.GetQnRef<QnFunction>(901));
    }
}
