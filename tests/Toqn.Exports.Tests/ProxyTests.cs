/*
 * Checks when the host is told that an object it pushed is gone. Scripts hold such objects through
 * proxies; once a collection finds a proxy unreferenced, its id waits for the next qn_main, which
 * passes it to the destruct callback, and qn_finish reports the ids still held. The order of push,
 * drop, Collect and qn_main therefore matters, and TestHost.Destructed records what arrived.
 */
using System.Runtime.CompilerServices;
using E = Toqn.Exports;

namespace Toqn.Conformance;

public sealed unsafe class ProxyTests : ExportsTest
{
    /// <summary>
    /// Kept out of line so that no leftover register or stack slot in the caller's frame can keep a
    /// proxy alive through Collect.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void PushAndDrop(long first, int count, int classId)
    {
        for (int i = 0; i < count; i++) E.qn_push_kiln_object(first + i, classId);
        E.qn_pop_stack(count);
    }

    /// <summary>
    /// Objects with finalizers need a further collection after the finalizer has run, hence the
    /// repeated rounds.
    /// </summary>
    static void Collect()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    [Fact]
    public void Destruct_is_called_once_per_id_no_script_value_refers_to_any_more_inside_main()
    {
        PushAndDrop(5000, 10, 192);
        Collect();
        // Collection alone reports nothing; the ids arrive only with the next qn_main.
        Assert.Empty(TestHost.Destructed);
        Assert.Equal(Qn.OK, E.qn_main(16));
        Assert.Equal(Enumerable.Range(5000, 10).Select(i => (long)i), TestHost.Destructed.Order());
        Collect();
        Assert.Equal(Qn.OK, E.qn_main(16));
        Assert.Equal(10, TestHost.Destructed.Count);
    }

    [Fact]
    public void A_held_id_is_not_released_and_one_proxy_serves_every_push_of_an_id()
    {
        nint p = Qn.Program("/hold.qn", "var kept\nfn keep(o) { kept = o }\nfn same(a, b) { return a == b }\nfn drop() { kept = nil }");
        E.qn_push_kiln_object(7000, 192);
        Assert.Equal(Qn.OK, E.qn_call(Qn.Function(p, "keep"), 1));
        E.qn_push_kiln_object(7000, 192);
        E.qn_push_kiln_object(7000, 192);
        Assert.Equal(Qn.OK, E.qn_call(Qn.Function(p, "same"), 2));
        Assert.Equal(1, E.qn_get_int(E.qn_get_ret()));
        // Empties the return cell so that the script's kept variable is what holds the object.
        E.qn_set_nil(E.qn_get_ret());
        Collect();
        Assert.Equal(Qn.OK, E.qn_main(16));
        Assert.DoesNotContain(7000L, TestHost.Destructed);
        Assert.Equal(Qn.OK, Qn.Call(Qn.Function(p, "drop")));
        E.qn_set_nil(E.qn_get_ret());
        Collect();
        Assert.Equal(Qn.OK, E.qn_main(16));
        Assert.Equal([7000L], TestHost.Destructed);
    }

    [Fact]
    public void Finish_releases_every_held_id_from_1024_up_and_never_type_ids()
    {
        nint p = Qn.Program("/hold.qn", "var kept = []\nfn keep(o) { kept.push(o) }");
        foreach (long id in new long[] { 197, 1023, 1024, 9000 })
        {
            E.qn_push_kiln_object(id, 192);
            Assert.Equal(Qn.OK, E.qn_call(Qn.Function(p, "keep"), 1));
        }
        // 300 is collected but not reported, being below 1024. For the same reason qn_finish
        // reports 1024 and 9000 of the held ids, but not 197 or 1023.
        PushAndDrop(300, 1, 192);
        Collect();
        Assert.Equal(Qn.OK, E.qn_main(16));
        Assert.Empty(TestHost.Destructed);
        Assert.Equal(Qn.OK, E.qn_finish());
        Assert.Equal([1024L, 9000L], TestHost.Destructed.Order());
        Assert.Equal(Qn.OK, E.qn_finish());
        Assert.Equal(2, TestHost.Destructed.Count);
    }

    [Fact]
    public void Id_0_and_negative_ids_are_no_object()
    {
        Assert.Equal(0, E.qn_get_type(E.qn_push_kiln_object(0, 200)));
        Assert.Equal(0, E.qn_get_type(E.qn_push_kiln_object(-5, 200)));
        // 4096 would do as an object id, but in an integer cell it is not read as one.
        Assert.Equal(0, E.qn_get_kiln_object(E.qn_push_int(4096)));
    }
}
