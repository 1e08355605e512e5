/*
 * Checks two numberings that must stay fixed: the type word reported for a script value, and the
 * struct kinds with their constructor names. The theory passes a short kind name, which Make turns
 * into a value for TypeWords.Of to classify.
 */
using Toqn.Vm.Hosting;
using Toqn.Vm.Library;
using Toqn.Vm.Values;

namespace Toqn.Tests;

public sealed class TypeWordTests
{
    /// <summary>
    /// Some words have two halves: a host proxy made with 200 gives (100 &lt;&lt; 16) | 200 =
    /// 6,553,800. A ref cell carries the word of its content in the low half, so a ref to an int
    /// ends in 2, the word of a plain int.
    /// </summary>
    public static TheoryData<string, long> Cases() => new()
    {
        { "nil", 0 }, { "int", 2 }, { "real", 3 }, { "string", 10 }, { "array", 13 }, { "map", 14 }, { "bool", 99 },
        { "vector3", 129 }, { "vector2int", 133 }, { "host", (100L << 16) | 200 }, { "host root", (100L << 16) | 192 },
        { "out empty", 253L << 16 }, { "ref int", (254L << 16) | 2 },
    };

    /// <summary>
    /// The last arm builds the "ref int" value but also catches any unknown name, so a new case
    /// needs an arm of its own.
    /// </summary>
    private static Value Make(string kind) => kind switch
    {
        "nil" => Value.Nil,
        "int" => Value.Int(1),
        "real" => Value.Real(1.5),
        "string" => Value.Str("s"),
        "array" => Value.Arr(new QnArray()),
        "map" => Value.MapOf(new QnMap()),
        "bool" => Value.True,
        "vector3" => Value.StructOf(new StructValue(StructKind.Vector3, 1, 2, 3)),
        "vector2int" => Value.StructOf(new StructValue(StructKind.Vector2Int, 1L, 2L, 0L)),
        "host" => Value.HostOf(new HostProxy(null, 200, 1024)),
        "host root" => new HostBindings().Proxy(1025, -1),
        "out empty" => Value.RefOf(new RefCell(Value.Nil, true)),
        _ => Value.RefOf(new RefCell(Value.Int(4), false)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Values_report_the_hosts_type_words(string kind, long word) => Assert.Equal(word, TypeWords.Of(Make(kind)));

    /// <summary>The constructors' names are a table of their own (no enum reflection at start-up): it must
    /// follow the kinds, in order, from the first one on.</summary>
    [Fact]
    public void Struct_constructor_names_follow_the_kinds_in_order()
    {
        var kinds = Enum.GetValues<StructKind>();
        Assert.Equal(kinds.Select(k => k.ToString()), Builtins.KindNames);
        // The values must run without gaps from Vector2, since GetValues sorts by value and would
        // hide a gap from the name check above.
        Assert.Equal(Enumerable.Range((int)StructKind.Vector2, kinds.Length), kinds.Select(k => (int)k));
    }
}
