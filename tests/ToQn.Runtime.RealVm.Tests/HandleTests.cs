/*
 * Checks the numeric ids that stand for host values where they meet the scripts. One test passes a
 * value of each listed kind to the script function word and compares the type word that comes
 * back. The other follows an object id and a type id through the same release. Both need the base
 * constructor to have started the machine and loaded Values.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using toqn.runtime;

namespace ToQn.Runtime.RealVm.Tests;

/// <summary>Type words and host object ids as the real machine reports and releases them.</summary>
public sealed class HandleTests : RealVmTestBase
{
    public static TheoryData<string, object?, long> Words => new()
    {
        { "nil", null, 0 },
        { "integer", 4294967295u, 2 },
        { "real", 1.5f, 3 },
        { "text", "t", 10 },
        { "bool", true, 99 },
        { "Vector2Int", new Vector2Int(1, 2), 133 },
        { "bound class", new Counter(1), (100L << 16) + CounterClass },
        { "class whose nearest bound base is the root", new object(), (100L << 16) + 192 },
    };

    [RealVmTheory]
    [MemberData(nameof(Words))]
    public void A_value_reaches_a_binding_with_the_type_word_of_its_kind(string what, object? value, long word)
    {
        RowAssert.Equal(word, (long)Values.Call("word", [value])!, what);
    }

    [RealVmFact]
    public void The_machine_releases_an_object_id_but_a_type_id_stays()
    {
        var counter = new Counter(1);
        Values.Call("forget", [counter]);
        Values.Call("forget", [typeof(string)]);
        long id = QnVm.Handles.GetRefId(counter);
        Assert.True(id >= 1024);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        QnVm.Loop();
        QnVm.Loop();

        Assert.Equal("ILLEGAL_OBJECT_ID  " + id, Assert.Throws<ToQnRuntimeException>(() => QnVm.TransObject(id)).Message);
        // Id 10 is also the word the table above expects for text; after the release it still maps
        // to string in both directions.
        Assert.Same(typeof(string), QnVm.TypeIdToType(10));
        Assert.Equal(10, QnVm.Handles.GetRefId(typeof(string)));
    }
}
