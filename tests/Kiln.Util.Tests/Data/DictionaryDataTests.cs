/*
 * Checks DictionaryData through the concrete TestData, whose overridden Set records the keys that
 * pass through it. The tests cover what Get converts and what it refuses, how TryGet differs from
 * it, which writes reach the overridable Set, and how the generic and the untyped dictionary views
 * work on one set of entries. Types that come from a table go through GetAs, which calls the
 * generic Get by reflection.
 */
using System.Collections;

namespace Kiln.Util.Tests.Data;

public sealed class DictionaryDataTests
{
    /// <summary>
    /// Each row holds a stored value, the requested type and the expected result. Null gives the
    /// default of the type. A text is parsed as an enum by name or number, and "A, B" combines 0
    /// and 1 into 1, which is Letter.B. An object array becomes a typed array element by element.
    /// </summary>
    public static TheoryData<object?, Type, object?> Conversions => new()
    {
        { null, typeof(int), 0 },
        { null, typeof(string), null },
        { null, typeof(bool), false },
        { 3, typeof(float), 3.0f },
        { 0.1, typeof(float), 0.1f },
        { 2.5f, typeof(float), 2.5f },
        { "B", typeof(Letter), Letter.B },
        { "1", typeof(Letter), Letter.B },
        { "A, B", typeof(Letter), Letter.B },
        { 1, typeof(Letter), Letter.B },
        { Letter.A, typeof(Letter), Letter.A },
        { new object[] { 1, 2 }, typeof(int[]), new[] { 1, 2 } },
        { new[] { 7 }, typeof(int[]), new[] { 7 } },
        { new object?[] { "x", null }, typeof(string[]), new[] { "x", null } },
        { 5, typeof(int), 5 },
        { "text", typeof(string), "text" },
        { "text", typeof(object), "text" },
        { 5L, typeof(long), 5L },
    };

    /// <summary>
    /// Conversions stay narrow: an int or a double becomes a float, but a long or a text does not.
    /// An array is refused as a whole if one element does not fit, so null in an int array fails
    /// although a null stored alone reads as 0. A plain dictionary is refused even when its own
    /// type is requested.
    /// </summary>
    public static TheoryData<object, Type> Refusals => new()
    {
        { 5L, typeof(float) },
        { "3", typeof(float) },
        { 2L, typeof(Letter) },
        { 1.0, typeof(Letter) },
        { new object[] { 1, 2L }, typeof(int[]) },
        { new object?[] { 1, null }, typeof(int[]) },
        { new List<object> { 1 }, typeof(int[]) },
        { 3, typeof(int[]) },
        { 5L, typeof(int) },
        { 5, typeof(string) },
        { new Dictionary<string, object?>(), typeof(Dictionary<string, object?>) },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Get_converts_the_stored_value(object? stored, Type type, object? expected)
    {
        var data = new TestData { ["k"] = stored };
        Assert.Equal(expected, GetAs(data, type, "k"));
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Get_refuses_what_it_cannot_convert(object stored, Type type)
    {
        var data = new TestData { ["k"] = stored };
        // GetAs wraps the exception, so Unwrap takes the inner one before its type is checked.
        Assert.IsType<InvalidCastException>(Unwrap(() => GetAs(data, type, "k")));
        // The refused value is still stored, as the same object.
        Assert.Same(stored, data.Get("k"));
    }

    /// <summary>
    /// Names are matched with case, so "b" does not find Letter.B, and "C" is no member. The
    /// parser's ArgumentException comes through instead of the InvalidCastException of the other
    /// refusals.
    /// </summary>
    [Theory]
    [InlineData("b")]
    [InlineData("C")]
    public void Get_of_an_enum_from_a_text_that_names_no_member_fails_in_the_parser(string stored)
    {
        var data = new TestData { ["k"] = stored };
        Assert.Throws<ArgumentException>(() => data.Get<Letter>("k"));
    }

    [Fact]
    public void Get_of_a_missing_key_gives_the_default()
    {
        var data = new TestData();
        Assert.Equal(0, data.Get<int>("none"));
        Assert.Null(data.Get<string>("none"));
        Assert.Null(data.Get("none"));
        Assert.Null(data["none"]);
    }

    [Fact]
    public void A_nested_map_reads_as_a_new_copy_each_time()
    {
        var inner = new Dictionary<string, object?> { ["x"] = 1 };
        var data = new TestData { ["inner"] = inner };
        TestData first = data.Get<TestData>("inner");
        TestData second = data.Get<TestData>("inner");
        Assert.NotSame(first, second);
        // The copy is filled through the overridable Set, so its record already holds the key "x".
        Assert.Equal(["x"], first.SetCalls);
        first["x"] = 2;
        // Writing to a copy changes neither the stored dictionary nor later reads; to keep a
        // change, the caller has to store the copy back.
        Assert.Equal(1, inner["x"]);
        Assert.Equal(1, data.Get<TestData>("inner").Get<int>("x"));
    }

    [Fact]
    public void TryGet_converts_nothing()
    {
        var data = new TestData { ["text"] = "7", ["int"] = 7, ["null"] = null };
        Assert.True(data.TryGet("int", out int number));
        Assert.Equal(7, number);
        // A key stored with null counts as not found here, although the entry exists.
        Assert.False(data.TryGet("null", out string? nothing));
        Assert.Null(nothing);
        Assert.False(data.TryGet("missing", out int zero));
        Assert.Equal(0, zero);
        // A value of another type throws instead of giving false. Even int to float, which Get
        // converts, is refused.
        Assert.Throws<InvalidCastException>(() => data.TryGet("text", out int _));
        Assert.Throws<InvalidCastException>(() => data.TryGet("int", out float _));

        IDictionary<string, object?> map = data;
        Assert.False(map.TryGetValue("null", out _));
        Assert.True(map.TryGetValue("text", out object? value));
        Assert.Equal("7", value);
    }

    /// <summary>
    /// A subclass that overrides Set to watch or change writes does not see all of them: typed Set
    /// and each form of Add go past it.
    /// </summary>
    [Fact]
    public void Only_constructors_and_indexers_go_through_the_overridable_Set()
    {
        var source = new Dictionary<string, object?> { ["a"] = 1, ["b"] = 2 };
        var copy = new TestData(source);
        Assert.Equal(["a", "b"], copy.SetCalls);

        var data = new TestData();
        data["indexer"] = 1;
        ((IDictionary)data)["untyped"] = 2;
        // The cast to object selects the overridable Set; the plain int in the next call selects
        // the typed overload.
        data.Set("untyped set", (object?)3);
        data.Set("typed", 4);
        data.Add("added", 5);
        data.Add(new KeyValuePair<string, object?>("pair", 6));
        ((IDictionary<string, object?>)data).Add("interface add", 7);
        Assert.Equal(["indexer", "untyped", "untyped set"], data.SetCalls);
        Assert.Equal(7, data.Count);

        var fromData = new TestData((IDictionary<string, object?>)data);
        // All seven entries pass through Set when they are copied by the constructor, including
        // the four that had bypassed it in the source.
        Assert.Equal(7, fromData.SetCalls.Count);
    }

    [Fact]
    public void Built_from_a_list_only_text_keyed_pairs_are_kept()
    {
        // The arguments pair up as ("a", 1), (2, 3) and a lone "b". The second pair is dropped
        // because its key is not a text, the last because it has no value.
        var data = new TestData("a", 1, 2, 3, "b");
        Assert.Equal(["a"], data.Keys);
        Assert.Equal(1, data["a"]);
    }

    [Fact]
    public void Add_replaces_and_pairs_compare_keys_only()
    {
        var data = new TestData();
        data.Add("k", 1);
        data.Add("k", 2);
        Assert.Equal(2, data["k"]);

        var otherValue = new KeyValuePair<string, object?>("k", 99);
        // The stored value is 2 and the pair holds 99, yet it is found and then removed, because
        // the value plays no part.
        bool containsPair = data.Contains(otherValue);
        Assert.True(containsPair);
        Assert.True(data.Remove(otherValue));
        Assert.False(data.ContainsKey("k"));
        Assert.False(data.Remove("k"));
    }

    [Fact]
    public void The_untyped_map_view_works_on_the_same_entries()
    {
        var data = new TestData { ["a"] = 1 };
        IDictionary map = data;
        Assert.True(map.Contains("a"));
        Assert.False(map.Contains(5));
        // Contains answers false for a key that is not a text, while the indexer casts the key and
        // throws.
        Assert.Throws<InvalidCastException>(() => map[5]);
        map.Add("b", 2);
        map.Remove("a");
        Assert.Equal(["b"], data.Keys);
        var entries = new DictionaryEntry[1];
        map.CopyTo(entries, 0);
        Assert.Equal("b", entries[0].Key);
        Assert.False(map.IsReadOnly);
        Assert.False(map.IsFixedSize);
        Assert.False(map.IsSynchronized);
        Assert.NotNull(map.SyncRoot);
        data.Clear();
        Assert.Empty(data);
    }

    [Fact]
    public void The_underlying_map_is_shared_not_copied()
    {
        var data = new TestData { ["a"] = 1 };
        Dictionary<string, object?> map = data;
        // The conversion hands out the inner dictionary itself, so writes through it show up in
        // the data and do not pass through Set.
        Assert.Same(data.Data, map);
        map["b"] = 2;
        Assert.Equal(2, data["b"]);

        var replacement = new Dictionary<string, object?> { ["c"] = 3 };
        // Assigning Data swaps the whole dictionary; the earlier entries "a" and "b" are gone from
        // view.
        data.Data = replacement;
        Assert.Equal(["c"], data.Keys);
        Assert.Throws<ArgumentNullException>(() => data[null!]);
    }

    /// <summary>
    /// The 1 asks for the overload with one type parameter, which tells Get&lt;T&gt;(string) apart
    /// from the untyped Get(string). Invoke wraps whatever Get throws in a
    /// TargetInvocationException.
    /// </summary>
    private static object? GetAs(TestData data, Type type, string key) =>
        typeof(TestData).GetMethod(nameof(TestData.Get), 1, [typeof(string)])!
            .MakeGenericMethod(type).Invoke(data, [key]);

    /// <summary>
    /// Gives null when the action succeeds, so the caller's type check fails. Exceptions other than
    /// the reflection wrapper pass through.
    /// </summary>
    private static Exception? Unwrap(Action action)
    {
        try
        {
            action();
            return null;
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            return e.InnerException;
        }
    }
}
