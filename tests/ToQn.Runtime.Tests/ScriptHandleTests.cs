/*
 * Follows the life of host wrappers around script handles, from registration to release. QnVm
 * keeps a registry from handle to wrapper; finalising a wrapper only queues its handle, and the
 * next Loop in the started state makes the qn_free call. A reset, a stop or a notice from the
 * library drops the entry, after which the wrapper refuses calls and its handle must not be freed.
 * The tests drive QnVm directly and read the outcome from the calls that FakeToqn records.
 */
using System.Runtime.CompilerServices;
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
        // A started machine is needed here because Loop releases nothing otherwise. Had the stale
        // handle been queued, this second start would let it be freed in a machine that never
        // issued it.
        Start();
        QnVm.Loop();
        Assert.DoesNotContain(FakeToqn.Calls, c => c.StartsWith("qn_free", StringComparison.Ordinal));
    }

    [Fact]
    public void One_live_wrapper_per_handle()
    {
        var first = new QnFunction(900);
        QnVm.HoldQnRef(first);

        // Handle 900 already has a live wrapper, so a second one is refused and the first stays
        // registered. Looking the handle up under another wrapper type gives null, not a cast
        // error.
        Assert.Throws<ArgumentException>(() => QnVm.HoldQnRef(new QnFunction(900)));
        Assert.Same(first, QnVm.GetQnRef<QnFunction>(900));
        Assert.Null(QnVm.GetQnRef<QnObject>(900));
    }

    [Fact]
    public void A_live_entry_is_not_queued_by_the_finalisation_of_an_older_wrapper()
    {
        var live = new QnFunction(901);
        QnVm.HoldQnRef(live);

        // The call carries just the number, which now belongs to the live wrapper, so the entry
        // has to survive it.
        QnVm.FreeQnRef(901);

        Assert.Same(live, QnVm.GetQnRef<QnFunction>(901));
    }

    /// <summary>
    /// Inlining could leave the wrapper reachable from the test's own frame, and the collection
    /// would then not finalise it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void WrapAndDrop(nint handle) => Assert.NotNull(Read(() => QnVm.GetArgQnFunction(1), FakeValue.Function(handle)));

    /// <summary>
    /// The first collection finds the wrapper unreachable, the wait lets its finaliser run, and the
    /// second reclaims what the finaliser had kept.
    /// </summary>
    static void CollectAndFinalise()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    static List<string> Frees() => FakeToqn.Calls.Where(c => c.StartsWith("qn_free ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_finalised_wrapper_is_released_at_the_next_loop_step()
    {
        WrapAndDrop(7001);
        CollectAndFinalise();

        // Finalisers run on a thread of the runtime, so an empty list here shows that no library
        // call was made from it. The second Loop below proves that the queue was emptied by the
        // first.
        Assert.Empty(Frees());
        QnVm.Loop();

        Assert.Equal(["qn_free 7001"], Frees());
        QnVm.Loop();
        Assert.Single(Frees());
    }

    [Fact]
    public void A_handle_wrapped_again_before_the_loop_step_is_not_released()
    {
        WrapAndDrop(7002);
        CollectAndFinalise();
        // The old wrapper has already queued 7002, so Loop must notice the new registration and
        // skip the release. Otherwise the script value would go while this wrapper still uses it.
        QnFunction again = Read(() => QnVm.GetArgQnFunction(1), FakeValue.Function(7002))!;

        QnVm.Loop();

        Assert.Empty(Frees());
        Assert.Same(again, QnVm.GetQnRef<QnFunction>(7002));
        GC.KeepAlive(again);
    }

    [Fact]
    public void The_queue_is_released_only_while_started()
    {
        WrapAndDrop(7003);
        CollectAndFinalise();
        QnVm.ResetCallback = () => { };
        FakeToqn.InvokeEntry((int)SpecialMethod.RESET, -1);

        QnVm.Loop();

        Assert.Empty(Frees());
    }

    [Fact]
    public void A_stop_empties_the_registry_and_later_calls_are_refused()
    {
        AddEntryProgram();
        Start();
        QnObject entry = QnVm.QnEntry!;
        QnFunction update = entry.GetFunction("update")!;

        QnVm.StopQn();

        // Both entries are gone, yet the wrappers keep their type and Ptr, from which the error
        // message is built.
        Assert.Null(QnVm.GetQnRef<QnFunction>(update.Ptr));
        Assert.Null(QnVm.GetQnRef<QnObject>(entry.Ptr));
        var error = Assert.Throws<QnRefNotFoundException>(() => update.Call());
        Assert.Equal($"QnFunction:ptr:{update.Ptr} has been release in qn", error.Message);
        Assert.Equal(-5, error.Code);
    }

    [Fact]
    public void The_same_handle_read_from_two_cells_gives_one_wrapper_and_nil_gives_none()
    {
        var (first, second, none) = Read(() => (QnVm.GetArgQnFunction(1), QnVm.GetArgQnFunction(2), QnVm.GetArgQnFunction(3)),
            FakeValue.Function(7004), FakeValue.Function(7004), FakeValue.Nil);

        Assert.Same(first, second);
        Assert.Null(none);
        Assert.Equal("QnFunction:ptr:7004", first!.ToString());
    }

    [Fact]
    public void A_released_handle_is_forgotten_by_the_host_and_never_freed()
    {
        QnFunction function = Read(() => QnVm.GetArgQnFunction(1), FakeValue.Function(7005))!;

        Assert.Equal(0, FakeToqn.InvokeEntry((int)SpecialMethod.CLEAR_UN_AVAILABLE_REF, -1, FakeValue.Integer(7005)));
        // An unknown handle is also answered with 0, so the notice may come for a value the host
        // never wrapped.
        Assert.Equal(0, FakeToqn.InvokeEntry((int)SpecialMethod.CLEAR_UN_AVAILABLE_REF, -1, FakeValue.Integer(7999)));

        Assert.Throws<QnRefNotFoundException>(() => function.Call());
        QnVm.FreeQnRef(function.Ptr);
        QnVm.Loop();
        Assert.Empty(Frees());
    }

    [Fact]
    public void Script_arrays_and_maps_held_by_handle_do_nothing_but_read()
    {
        nint array = QnVm.ReserveArray(1);
        QnVm.ArraySet(array, 0, 5);
        var wrapped = new QnArray(array);
        // This write has no effect: the cell still holds the 5 stored by ArraySet, read back as a
        // 64-bit integer. The map behaves alike, so its key 0 stays absent.
        wrapped.Set(0, 6);
        var map = new QnMap(1);
        map.Set(0, 1);

        Assert.Equal(5L, wrapped.Get(0));
        Assert.Null(map.Get(0));
    }
}
