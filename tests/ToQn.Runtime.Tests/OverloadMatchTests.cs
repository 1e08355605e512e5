/*
 * Checks which host parameter types accept a script value, given only the word that describes it.
 * A word carries a type id in its low 16 bits, and for host objects, out and ref values a kind
 * above them. The table runs plain and host-object words through IsMatch, and separate tests cover
 * out and ref words and words the handle table does not know. Pick then imitates how a binding
 * chooses among overloads, so that the effect of declaration order can be tested.
 */
using KilnEngine;
using toqn.api;
using toqn.runtime;

namespace ToQn.Runtime.Tests;

public sealed class OverloadMatchTests : QnVmTestBase
{
    /// <summary>
    /// The constructor registers the two camera classes under these ids and the words below embed
    /// them, so they must fit into 16 bits and clash with no other type id.
    /// </summary>
    const long CameraId = 259;
    const long FollowId = 260;

    const long Nil = 0;
    const long NoValue = 1;
    const long Integer = 2;
    const long Real = 3;
    const long ScriptObject = 9;
    const long Text = 10;
    const long Function = 12;
    const long ScriptArray = 13;
    const long Bool = 99;
    const long Vec2 = 128;
    const long Vec3Int = 134;
    /// <summary>
    /// The cast to long comes before the shift, so the word is built in 64 bits: the kind times
    /// 65536, plus 259.
    /// </summary>
    const long Camera = ((long)ToQnValueType.KILN_OBJECT << 16) | CameraId;
    const long Follow = ((long)ToQnValueType.KILN_OBJECT << 16) | FollowId;

    public OverloadMatchTests()
    {
        // xUnit runs this constructor before each test case. Without the registration, the camera
        // words would name ids that the handle table does not hold.
        QnVm.RegisterType(typeof(CameraController), CameraId);
        QnVm.RegisterType(typeof(FollowCamera), FollowId);
    }

    /// <summary>
    /// Builds the word of an out argument that carries the given type id. An id of 0 means it
    /// carries no type.
    /// </summary>
    static long Out(long id) => ((long)ToQnValueType.KILN_OUT << 16) | id;

    static long Ref(long id) => ((long)ToQnValueType.KILN_REF << 16) | id;

    /// <summary>Script value word, parameter type, whether it matches.</summary>
    public static TheoryData<long, Type, bool> Table => new()
    {
        // nil matches everything, value types included.
        { Nil, typeof(int), true }, { Nil, typeof(Vector3), true }, { Nil, typeof(CameraController), true },
        { Nil, typeof(ICameraTarget), true }, { Nil, typeof(bool), true },
        // no value
        { NoValue, typeof(void), true }, { NoValue, typeof(ValueType), true }, { NoValue, typeof(object), true },
        { NoValue, typeof(int), false },
        // integers: every integer-like type but sbyte and nuint, enumerations, floats; not bool
        { Integer, typeof(int), true }, { Integer, typeof(long), true }, { Integer, typeof(uint), true },
        { Integer, typeof(ulong), true }, { Integer, typeof(byte), true }, { Integer, typeof(short), true },
        { Integer, typeof(ushort), true }, { Integer, typeof(char), true }, { Integer, typeof(nint), true },
        { Integer, typeof(Facing), true }, { Integer, typeof(float), true }, { Integer, typeof(double), true },
        { Integer, typeof(ValueType), true }, { Integer, typeof(object), true },
        { Integer, typeof(sbyte), false }, { Integer, typeof(nuint), false }, { Integer, typeof(bool), false },
        { Integer, typeof(string), false },
        // reals: floats only
        { Real, typeof(float), true }, { Real, typeof(double), true }, { Real, typeof(object), true },
        { Real, typeof(int), false }, { Real, typeof(long), false },
        // script objects and texts
        { ScriptObject, typeof(QnObject), true }, { ScriptObject, typeof(QnRef), true },
        { ScriptObject, typeof(object), true }, { ScriptObject, typeof(QnFunction), false },
        { Text, typeof(string), true }, { Text, typeof(object), true }, { Text, typeof(int), false },
        // functions: the wrapper and every delegate type
        { Function, typeof(QnFunction), true }, { Function, typeof(QnRef), true }, { Function, typeof(Action), true },
        { Function, typeof(Func<int, string>), true }, { Function, typeof(object), true },
        { Function, typeof(QnObject), false },
        // arrays: every array type, whatever the element type
        { ScriptArray, typeof(string[]), true }, { ScriptArray, typeof(int[]), true }, { ScriptArray, typeof(Array), true },
        { ScriptArray, typeof(object), true }, { ScriptArray, typeof(List<int>), false },
        // bools
        { Bool, typeof(bool), true }, { Bool, typeof(ValueType), true }, { Bool, typeof(int), false },
        // value structs: only themselves
        { Vec2, typeof(Vector2), true }, { Vec2, typeof(ValueType), true }, { Vec2, typeof(Vector3), false },
        { Vec3Int, typeof(Vector3Int), true }, { Vec3Int, typeof(Vector3), false },
        // host objects: their class and its bases, never an interface
        { Camera, typeof(CameraController), true }, { Camera, typeof(object), true },
        { Camera, typeof(FollowCamera), false }, { Camera, typeof(ICameraTarget), false },
        { Follow, typeof(CameraController), true }, { Follow, typeof(FollowCamera), true },
        { Follow, typeof(ICameraTarget), false },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_script_value_matches_the_parameter_types_of_the_table(long word, Type parameter, bool expected)
    {
        // The row gives the word first, but IsMatch takes the parameter type first.
        Assert.Equal(expected, QnVm.IsMatch(parameter, word));
    }

    [Fact]
    public void Out_and_ref_words_match_only_their_own_kind_by_the_type_they_carry()
    {
        // The type fits in both this check and the next. Only the kind in the upper bits decides,
        // so an out word is refused where a ref is wanted.
        Assert.True(QnVm.IsMatchOut(typeof(CameraController), Out(CameraId)));
        Assert.False(QnVm.IsMatchRef(typeof(CameraController), Out(CameraId)));
        Assert.True(QnVm.IsMatchRef(typeof(float), Ref(3)));
        Assert.False(QnVm.IsMatchOut(typeof(float), Ref(3)));
        // A plain integer word has neither kind, so it fails both tests although its type is
        // right.
        Assert.False(QnVm.IsMatchOut(typeof(int), Integer));
        Assert.False(QnVm.IsMatchRef(typeof(int), Integer));
        // Id 0 in an out word matches Vector2 in the same way that nil matches value types in the
        // table.
        Assert.True(QnVm.IsMatchOut(typeof(Vector2), Out(0)));
        // A plain test judges an out word by the type it carries.
        Assert.True(QnVm.IsMatch(typeof(CameraController), Out(CameraId)));
    }

    [Theory]
    [InlineData((long)ToQnValueType.MAPPING)]
    [InlineData((long)ToQnValueType.BUFFER)]
    public void A_word_the_handle_table_does_not_hold_fails_with_its_error(long word)
    {
        // The parameter type is object, which accepts the other plain values, so the failure comes
        // from the word itself. It is raised as an error and not answered with false, so a caller
        // cannot go on to the next candidate.
        var error = Assert.Throws<ToQnRuntimeException>(() => QnVm.IsMatch(typeof(object), word));
        Assert.Equal("ILLEGAL_OBJECT_ID  " + word, error.Message);
    }

    /// <summary>The first candidate, in declaration order, whose every parameter matches, as a binding picks it.</summary>
    static int Pick(string name, long[] words, params Type[][] candidates)
    {
        // The first match ends the search, so the index order is the priority and no later, closer
        // candidate is looked at.
        for (int c = 0; c < candidates.Length; c++)
        {
            // The count is compared first, and the short circuit keeps words[i] within range when
            // a candidate has more parameters than there are words.
            if (candidates[c].Length == words.Length && candidates[c].Select((t, i) => QnVm.IsMatch(t, words[i])).All(m => m))
            {
                return c;
            }
        }
        // Reached only when no candidate matched. The message rebuilds a declaration from the
        // words, so Text and Integer read as "(string, int)".
        throw new ToQnRuntimeException("Arguments mismatch, can't find override method for " + UtilMethod.ToQnDeclare(name, words));
    }

    [Fact]
    public void Of_two_matching_candidates_the_first_declared_wins_and_none_raises_the_declaration()
    {
        Type[] byInt = [typeof(int)];
        Type[] byText = [typeof(string)];
        Type[] byDouble = [typeof(double)];

        // Nil matches both int and string, so index 0 wins here and again below with the order
        // reversed.
        Assert.Equal(0, Pick("Set", [Nil], byInt, byText));
        Assert.Equal(0, Pick("Set", [Nil], byText, byInt));
        Assert.Equal(1, Pick("Set", [Text], byInt, byText));
        // An integer also matches double, so the double candidate wins by standing first although
        // an exact int candidate follows. Reordering declarations can therefore change which
        // overload a script reaches.
        Assert.Equal(0, Pick("Set", [Integer], byDouble, byInt));
        // Two words meet candidates with one parameter each, so both drop out on the count before
        // any type is compared.
        var error = Assert.Throws<ToQnRuntimeException>(() => Pick("SetText", [Text, Integer], byInt, byText));
        Assert.Equal("Arguments mismatch, can't find override method for SetText(string, int)", error.Message);
    }
}
