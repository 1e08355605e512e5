/*
 * Steps the routine returned by ToQnRegister.Register while FakeToqn stands in for the native
 * library and records each call as a line of text. The constructor resets the static state and
 * points ToQnApi.Loader at the fake, so one MoveNext fills FakeToqn.Calls. The tests then filter
 * those lines with Recorded and split them into words to check ids, bases and order.
 */
using System.Collections;
using Kiln.Tests.Shared;
using toqn.api;
using toqn.runtime;
using toqn.wrapper;
using ToQn.Runtime.Tests.Fakes;

namespace Game.Tests.Wrapper;

/// <summary>The registration routine over the recording library: its steps, its calls and their order.</summary>
[Collection(ScriptMachineCollection.Name)]
public sealed class RegistrationRoutineTests : IDisposable
{
    public RegistrationRoutineTests()
    {
        // The call list is static, and the counts below hold only if calls from an earlier test
        // are gone, so the resets come before anything is registered.
        FreshProcess.Reset();
        FakeToqn.Reset();
        ToQnApi.Loader = new ToQnExportsLoader(typeof(FakeToqn));
    }

    public void Dispose() => FreshProcess.Reset();

    /// <summary>
    /// Matches by prefix, so an id at the end of the prefix needs a trailing space where longer ids
    /// could also match.
    /// </summary>
    static List<string> Recorded(string prefix) => FakeToqn.Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_first_step_registers_everything_the_second_ends_and_later_ones_do_nothing()
    {
        IEnumerator routine = ToQnRegister.Register();

        // Nothing has been yielded yet, so Current is null. The first MoveNext does all the
        // registering and yields 1, which Current still holds after the routine has ended.
        Assert.Null(routine.Current);
        Assert.True(routine.MoveNext());
        Assert.Equal(1, routine.Current);
        int calls = FakeToqn.Calls.Count;
        Assert.False(routine.MoveNext());
        Assert.False(routine.MoveNext());
        Assert.Equal(calls, FakeToqn.Calls.Count);
        Assert.Throws<NotSupportedException>(routine.Reset);
        Assert.Equal(1, routine.Current);
    }

    [Fact]
    public void The_value_structs_come_first_in_their_own_order_then_the_root_class()
    {
        ToQnRegister.Register().MoveNext();

        // The second word of each call is the type id. 133 and 134 come before 130, so sorting the
        // ids would break this order.
        Assert.Equal([128, 129, 133, 134, 130, 131, 132], Recorded("qn_bind_type").Select(c => int.Parse(c.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.StartsWith("qn_define_class 192 ", Recorded("qn_define_class")[0], StringComparison.Ordinal);
        Assert.Equal("qn_define_class 394 /wrapper/W_UIWindow.qn UIWindow 259", Recorded("qn_define_class 394").Single());
    }

    [Fact]
    public void Every_class_is_defined_after_its_base_and_pops_its_own_map()
    {
        ToQnRegister.Register().MoveNext();

        // The last word of a definition is its base id and the second its own id. -1 means no base
        // and is seeded so that a root class passes. An id is added only after its base is
        // checked: 394 passes only if 259 was defined earlier.
        var defined = new HashSet<int> { -1 };
        foreach (string call in Recorded("qn_define_class"))
        {
            string[] words = call.Split(' ');
            Assert.Contains(int.Parse(words[^1], System.Globalization.CultureInfo.InvariantCulture), defined);
            defined.Add(int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(Recorded("qn_define_class").Count, Recorded("qn_finalize_class_define").Count);
        Assert.Equal(Recorded("qn_define_class").Count, Recorded("qn_pop_stack 1").Count);
    }

    [Fact]
    public void The_windows_functions_land_in_their_slots_with_the_fixed_ids()
    {
        ToQnRegister.Register().MoveNext();

        Assert.Equal("qn_make_kiln_class_constructor_function 394 5862", Recorded("qn_make_kiln_class_constructor_function 394").Single());
        // The words after the call name are the class id, member name, function id and a flag,
        // which is 0 for an instance function.
        Assert.Contains("qn_make_kiln_class_function 394 SetSortingOrder 5880 0", FakeToqn.Calls);
        Assert.Contains("qn_make_kiln_class_function 394 get_destroyToken 8857 0", FakeToqn.Calls);
        // Constructors are recorded under a different call name, so they are not among the 29.
        Assert.Equal(29, Recorded("qn_make_kiln_class_function 394 ").Count);
    }

    [Fact]
    public void A_refused_definition_ends_the_step_with_a_fatal_error_and_the_routine_stays_ended()
    {
        // The fake answers every class definition with this code. The exception leaves the
        // iterator finished, so the next MoveNext returns false without trying again, and just one
        // definition is recorded.
        FakeToqn.DefineClassCode = (int)ToQnErrorCode.UNLOAD_BASE;
        IEnumerator routine = ToQnRegister.Register();

        var e = Assert.Throws<QnFatalException>(() => routine.MoveNext());

        Assert.Contains("UNLOAD_BASE", e.Message, StringComparison.Ordinal);
        Assert.False(routine.MoveNext());
        Assert.Single(Recorded("qn_define_class"));
    }

    /// <summary>
    /// 192 is a real id, but that of the root class and not of a callback. The factory answers null
    /// for it, as for 0 and -1, and does not throw.
    /// </summary>
    [Theory]
    [InlineData(192)]
    [InlineData(0)]
    [InlineData(-1)]
    public void An_id_that_names_no_callback_type_gives_no_callback(int typeId)
    {
        Assert.Null(DelegateFactory.QnFucntion2Delegate(new QnFunction(7), typeId));
    }
}
