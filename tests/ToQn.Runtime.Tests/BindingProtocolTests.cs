/*
 * Checks the helpers that binding functions use to report errors, mostly by calling them directly
 * without a script. BindingFailed turns an exception into the result code of the binding, the
 * Check methods throw on a wrong argument count, and ArgumentsMismatch builds the error for a call
 * that fits no overload. Only the last test starts the fake machine, because GetArgTypeIds needs a
 * running call to read from.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

/// <summary>The one catch tail and the count and mismatch errors that every binding function shares.</summary>
public sealed class BindingProtocolTests : QnVmTestBase
{
    /// <summary>
    /// Each row gives the exception, the result code, the lines traced to the library and whether
    /// the host log gets an entry. A stale handle counts as a host failure and is traced, while
    /// QnRuntimeException and QnFatalException give LibraryFailure and leave no trace or log entry.
    /// </summary>
    public static TheoryData<string, Exception, int, string[], bool> Tails => new()
    {
        { "host failure", new InvalidOperationException("no canvas"), ToQnCallResult.Traced, ["(KilnError) no canvas"], true },
        { "binding mismatch", new ToQnRuntimeException("Arguments mismatch"), ToQnCallResult.Traced, ["(KilnError) Arguments mismatch"], true },
        { "stale script handle", new QnRefNotFoundException(new QnFunction(9)), ToQnCallResult.Traced, ["(KilnError) QnFunction:ptr:9 has been release in qn"], true },
        { "failed script call", new QnRuntimeException("inner"), ToQnCallResult.LibraryFailure, [], false },
        { "fatal, a library failure too", new QnFatalException("fatal"), ToQnCallResult.LibraryFailure, [], false },
    };

    [Theory]
    [MemberData(nameof(Tails))]
    public void The_catch_tail_traces_host_failures_and_passes_library_failures_silently(
        string what, Exception failure, int result, string[] traced, bool logged)
    {
        RowAssert.Equal(result, QnVm.BindingFailed(failure), what);
        // Both lists are compared whole, so a second trace or log entry for the same failure would
        // fail the test too.
        Assert.Equal(traced, FakeToqn.Traces);
        Assert.Equal(logged ? [LogType.Exception] : [], Logged.Select(l => l.Type));
    }

    /// <summary>
    /// The getter and setter texts put get_ or set_ before the field name, while the event text
    /// uses the name as given.
    /// </summary>
    public static TheoryData<string, Action, string> CountErrors => new()
    {
        { "getter with an argument", () => QnVm.CheckFieldGetter(1, "sortingOrder"), "Getting method get_sortingOrder must have no argument!" },
        { "setter without one", () => QnVm.CheckFieldSetter(0, "sortingOrder"), "Setting method set_sortingOrder must have only one argument!" },
        { "setter with two", () => QnVm.CheckFieldSetter(2, "depth"), "Setting method set_depth must have only one argument!" },
        { "event accessor with two", () => QnVm.CheckEventAccessor(2, "onClick"), "EventAddMethod method onClick must have only one argument!" },
    };

    [Theory]
    [MemberData(nameof(CountErrors))]
    public void A_wrong_count_of_a_field_or_event_accessor_is_a_library_failure_with_the_accessors_text(string what, Action check, string message)
    {
        var e = Assert.Throws<QnRuntimeException>(check);
        Assert.True(message == e.Message, what);
        // The exception from the check goes on into the catch tail, where its type makes it a
        // library failure.
        Assert.Equal(ToQnCallResult.LibraryFailure, QnVm.BindingFailed(e));
    }

    /// <summary>
    /// A getter takes no argument, a setter and an event accessor take one; the test passes when
    /// nothing is thrown.
    /// </summary>
    [Fact]
    public void Right_counts_pass_the_accessor_checks()
    {
        QnVm.CheckFieldGetter(0, "a");
        QnVm.CheckFieldSetter(1, "a");
        QnVm.CheckEventAccessor(1, "a");
    }

    [Fact]
    public void The_mismatch_names_the_member_and_the_script_types_of_the_words()
    {
        // The words are turned into script type names and joined in order, so INTEGER and STRING
        // read as "int, string"; an empty list leaves bare parentheses.
        long[] words = [(long)ToQnValueType.INTEGER, (long)ToQnValueType.STRING];

        Assert.Equal("Arguments mismatch, can't find override method for SetSortingOrder(int, string)",
            QnVm.ArgumentsMismatch("SetSortingOrder", words).Message);
        Assert.Equal("Arguments mismatch, can't find override method for SetSortingOrder()",
            QnVm.ArgumentsMismatch("SetSortingOrder", []).Message);
    }

    [Fact]
    public void The_words_are_read_from_the_first_index_on()
    {
        long[]? seen = null;
        AddEntryProgram();
        // The first parameter is the start index and the second the number of words. With the
        // three arguments below argc is 3, so two words are read from index 2 and the leading nil
        // is skipped.
        Start(() => RegisterProbe(argc => { seen = QnVm.GetArgTypeIds(2, (short)(argc - 1)); return 0; }));

        // 16 is the id under which RegisterProbe registers Poke, so this runs the body; if it did
        // not run, seen would stay null.
        FakeToqn.InvokeEntry(16, -1, FakeValue.Nil, FakeValue.Integer(1), FakeValue.String("a"));

        Assert.NotNull(seen);
        Assert.Equal([(long)ToQnValueType.INTEGER, (long)ToQnValueType.STRING], seen);
    }

    static System.Collections.IEnumerator RegisterProbe(ToQnApi.KilnImplStaticFunc body)
    {
        nint map = QnVm.ReserveMap(1);
        QnVm.BeginClassDefine(400, "/wrapper/W_Probe.qn", "Probe", 192, map);
        QnVm.RegisterStaticFunction(400, "Poke", 16, map, body);
        QnVm.EndClassDefine(400, map);
        QnVm.PopStack(1);
        yield return null;
    }
}
