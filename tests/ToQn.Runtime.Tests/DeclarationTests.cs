/*
 * Checks the text UtilMethod.ToQnDeclare builds for a call: the name, then the sign of each
 * argument in parentheses. Arguments come either as type words, which are a plain number or a kind
 * and a type id packed together, or as Type objects, with null for nil. The last tests cover a
 * word or type without a sign and the release of the word sequence when the build fails.
 */
using KilnEngine;
using toqn.api;
using toqn.runtime;

namespace ToQn.Runtime.Tests;

/// <summary>Declaration texts of the overload-mismatch message, from the type words a binding reads.</summary>
public sealed class DeclarationTests : QnVmTestBase
{
    const long CameraId = 259;

    public DeclarationTests()
    {
        // xunit makes a new instance for each test, so the id is registered before any declaration
        // is built. Without it, a word with id 259 would have no CameraController to name.
        QnVm.RegisterType(typeof(CameraController), CameraId);
    }

    /// <summary>
    /// The id must stay below 65536, or it would run into the kind bits.
    /// </summary>
    static long Kind(ToQnValueType kind, long id) => ((long)kind << 16) | id;

    /// <summary>
    /// Out and ref kinds leave no mark in the text: KILN_OUT with id 2 prints as int, just like the
    /// plain word 2.
    /// </summary>
    public static TheoryData<string, long[], string> Declarations => new()
    {
        { "SetText", [10, 2], "SetText(string, int)" },
        { "Play", [], "Play()" },
        { "Move", [Kind(ToQnValueType.KILN_OBJECT, CameraId), 3, 0], "Move(CameraController, float, nil)" },
        { "Any", [1, 9, 12, 13, 99], "Any(void, QnObject, QnFunction, Array, bool)" },
        { "Structs", [128, 129, 130, 131, 132, 133, 134], "Structs(Vector2, Vector3, Vector4, Color, Quaternion, Vector2Int, Vector3Int)" },
        { "TryGet", [Kind(ToQnValueType.KILN_OUT, 2), Kind(ToQnValueType.KILN_REF, CameraId)], "TryGet(int, CameraController)" },
    };

    [Theory]
    [MemberData(nameof(Declarations))]
    public void A_call_is_declared_with_the_script_signs_of_its_argument_words(string name, long[] words, string declaration)
    {
        Assert.Equal(declaration, UtilMethod.ToQnDeclare(name, words));
    }

    [Fact]
    public void A_word_the_table_does_not_hold_raises_its_error_and_the_words_are_released()
    {
        // The first word is accepted and the last one fails, so the iterator is still suspended at
        // its yield when the error is raised, and only disposing it can set Released.
        var words = new TrackedWords([10, (long)ToQnValueType.MAPPING]);

        var error = Assert.Throws<ToQnRuntimeException>(() => UtilMethod.ToQnDeclare("Set", words));

        Assert.Equal("ILLEGAL_OBJECT_ID  14", error.Message);
        Assert.True(words.Released);
    }

    [Fact]
    public void The_declaration_from_type_objects_names_them_the_same_way()
    {
        // The names follow the script side, so double prints as float. A type without a script
        // sign, such as int[], falls back to its host name, Int32[].
        Assert.Equal("Move(CameraController, float, nil)", UtilMethod.ToQnDeclare("Move", [typeof(CameraController), typeof(double), null]));
        Assert.Equal("Bounds(Vector3, Int32[])", UtilMethod.ToQnDeclare("Bounds", [typeof(Vector3), typeof(int[])]));
    }

    [Fact]
    public void The_primitive_sign_of_no_type_is_logged_and_empty()
    {
        // A missing type is reported through the log and an empty string, not through an
        // exception.
        Assert.Equal(string.Empty, QnPrimitive.GetQnSign(null));
        Assert.Single(Logged, l => l.Type == LogType.Error);
    }

    /// <summary>A sequence that records whether its enumerator was disposed.</summary>
    sealed class TrackedWords(long[] words) : IEnumerable<long>
    {
        public bool Released { get; private set; }

        public IEnumerator<long> GetEnumerator()
        {
            try
            {
                foreach (long word in words)
                {
                    yield return word;
                }
            }
            finally
            {
                // Runs when the walk reaches its end or when the enumerator is disposed part way.
                Released = true;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
