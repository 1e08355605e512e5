/*
 * Pins the names that host types get in scripts, in host source text, in library stubs and in stub
 * file paths. Theory tables feed one type at a time through UtilType, while the facts compare it
 * with QnPrimitive and TypeExtention, which answer differently for some of the same types. The
 * last tests cover the path, block and reflection helpers. Apart from the TypeMethods check, which
 * follows two ContainMethod calls, no assertion here relies on an earlier one.
 */
using System.Reflection;
using KilnEngine;
using PRYM.FogOfWar;
using toqn.api;
using toqn.runtime;

namespace ToQn.Runtime.Tests;

public sealed class TypeSignTests
{
    /// <summary>
    /// A nested type joins its outermost and its own name, so Outer.B.C becomes Outer_C and two
    /// types that differ only in the middle part would share a sign. Generic arguments are appended
    /// by host name, as in List_Int32, not by script sign, which would give int.
    /// </summary>
    public static TheoryData<Type?, string> ScriptSigns => new()
    {
        { null, "nil" },
        { typeof(int), "int" }, { typeof(long), "int" }, { typeof(ushort), "int" }, { typeof(char), "int" },
        { typeof(float), "float" }, { typeof(double), "float" },
        { typeof(string), "string" }, { typeof(bool), "bool" }, { typeof(void), "void" },
        { typeof(Vector2), "Vector2" }, { typeof(Quaternion), "Quaternion" },
        // not bound as primitives: named as host classes
        { typeof(byte), "Byte" }, { typeof(object), "Object" }, { typeof(QnFunction), "QnFunction" },
        { typeof(QnObject), "QnObject" }, { typeof(Array), "Array" },
        { typeof(Action<int>), "function" }, { typeof(EventHandler), "function" },
        { typeof(CameraController), "CameraController" }, { typeof(FOWSystem), "FOWSystem" },
        { typeof(Scenario.NpcInfo), "Scenario_NpcInfo" }, { typeof(Outer.B.C), "Outer_C" },
        { typeof(List<int>), "List_Int32" }, { typeof(Dictionary<string, List<int>>), "Dictionary_String_List_Int32" },
    };

    [Theory]
    [MemberData(nameof(ScriptSigns))]
    public void A_host_type_has_its_script_sign(Type? type, string sign)
    {
        Assert.Equal(sign, UtilType.GetQnSign(type));
    }

    /// <summary>
    /// The library sign puts the namespace last, dots turned to underscores, and writes each array
    /// level as an s, so int[][] gives W_Int32ss_System. The sign without namespace shortens
    /// Scenario.NpcInfo to NpcInfo but keeps the holder of a generic's inner type. An open generic
    /// becomes var, with no underscore before its namespace. A by-reference type loses its mark in
    /// the sign with namespace and keeps it in the one without.
    /// </summary>
    public static TheoryData<Type, string, string, string> HostAndLibrarySigns => new()
    {
        // type, host sign with namespace, host sign without, library sign with namespace
        { typeof(FOWSystem), "PRYM.FogOfWar.FOWSystem", "FOWSystem", "W_FOWSystem_PRYM_FogOfWar" },
        { typeof(CameraController), "CameraController", "CameraController", "W_CameraController" },
        { typeof(Scenario.NpcInfo), "Scenario.NpcInfo", "NpcInfo", "W_Scenario_NpcInfo" },
        { typeof(FOWSystem[]), "PRYM.FogOfWar.FOWSystem[]", "FOWSystem[]", "W_FOWSystems_PRYM_FogOfWar" },
        { typeof(int[][]), "System.Int32[][]", "Int32[][]", "W_Int32ss_System" },
        { typeof(List<int>), "System.Collections.Generic.List<System.Int32>", "List<Int32>",
            "W_List_System_Int32_System_Collections_Generic" },
        { typeof(Dictionary<string, FOWSystem>), "System.Collections.Generic.Dictionary<System.String,PRYM.FogOfWar.FOWSystem>",
            "Dictionary<String,FOWSystem>", "W_Dictionary_System_String_PRYM_FogOfWar_FOWSystem_System_Collections_Generic" },
        { typeof(Holder<int>.Inner), "Holder<System.Int32>.Inner", "Holder<Int32>.Inner", "W_Holder_System_Int32_Inner" },
        { typeof(List<>), "var", "var", "W_varSystem_Collections_Generic" },
        { typeof(int).MakeByRefType(), "System.Int32", "Int32&", "W_Int32_System" },
    };

    [Theory]
    [MemberData(nameof(HostAndLibrarySigns))]
    public void A_host_type_has_its_host_and_library_signs(Type type, string withSpace, string withoutSpace, string library)
    {
        Assert.Equal(withSpace, UtilType.GetHostSign(type, true));
        Assert.Equal(withoutSpace, UtilType.GetHostSign(type, false));
        Assert.Equal(library, UtilType.GetLibSign(type, true));
    }

    /// <summary>
    /// Unlike the library sign, the path keeps the namespace in front as folders. The program path
    /// is the import path with dots turned to slashes, a leading slash and the .qn ending. A type
    /// without a namespace sits directly under wrapper.
    /// </summary>
    [Theory]
    [InlineData(typeof(FOWSystem), "wrapper.PRYM.FogOfWar.W_FOWSystem", "/wrapper/PRYM/FogOfWar/W_FOWSystem.qn")]
    [InlineData(typeof(Scenario.NpcInfo), "wrapper.W_Scenario_NpcInfo", "/wrapper/W_Scenario_NpcInfo.qn")]
    [InlineData(typeof(CameraController), "wrapper.W_CameraController", "/wrapper/W_CameraController.qn")]
    [InlineData(typeof(Vector3), "wrapper.KilnEngine.W_Vector3", "/wrapper/KilnEngine/W_Vector3.qn")]
    public void A_stub_program_lives_under_one_folder_per_namespace_part(Type type, string import, string program)
    {
        Assert.Equal(import, UtilType.GetQnImportPath(type));
        Assert.Equal(program, UtilType.GetQnProgramPath(type));
    }

    [Fact]
    public void Primitive_entries_name_every_host_class_as_a_class_map_while_script_signs_use_the_class_name()
    {
        Assert.Equal(ToQnValueType.KILN_OBJECT, QnPrimitive.ConvertToQnType(typeof(CameraController)));
        // The primitive table answers Object and class_map for CameraController, where
        // UtilType.GetQnSign gives the class's own name, so the two sign methods can't be swapped.
        Assert.Equal("Object", QnPrimitive.GetLibSign(typeof(CameraController)));
        Assert.Equal("class_map", QnPrimitive.GetQnSign(typeof(CameraController)));
        Assert.Equal("double", QnPrimitive.GetLibSign(typeof(float)));
        Assert.False(QnPrimitive.IsPrimitive(typeof(object)));
        Assert.False(QnPrimitive.IsPrimitive(typeof(byte)));
        // These totals change with each type or bind added to or taken from the table, so update
        // them together with it.
        Assert.Equal(17, QnPrimitive.Instance.Types.Count);
        Assert.Equal(19, QnPrimitive.Instance.Binds.Count);
        // The type sign falls back to mixed for byte and object, although GetQnSign names them
        // Byte and Object.
        Assert.Equal("mixed", UtilType.GetQnTypeSign(typeof(byte)));
        Assert.Equal("mixed", UtilType.GetQnTypeSign(typeof(object)));
        Assert.Equal("function", UtilType.GetQnTypeSign(typeof(Action)));
        Assert.Equal("int", UtilType.GetQnTypeSign(typeof(ulong)));
    }

    [Fact]
    public void The_older_helpers_keep_by_reference_marks_and_give_no_sign_to_nil()
    {
        // UtilType.GetHostSign drops the by-reference mark for the same type and the same flag,
        // giving System.Int32.
        Assert.Equal("System.Int32&", TypeExtention.GetHostSign(typeof(int).MakeByRefType(), true));
        Assert.Equal("W_Int32&_System", TypeExtention.GetLibSign(typeof(int).MakeByRefType(), true));
        // UtilType.GetQnSign answers nil for null, so a caller moved from one helper to the other
        // must handle null differently.
        Assert.Throws<ArgumentNullException>(() => TypeExtention.GetQnSign(null!));
        Assert.Equal("Scenario_NpcInfo", TypeExtention.GetQnSign(typeof(Scenario.NpcInfo)));
        // A return sign gives mixed for a host class, while GetQnSign gives a class name.
        Assert.Equal("mixed", TypeExtention.GetQnReturnSign(typeof(CameraController)));
        Assert.Equal("float", TypeExtention.GetQnReturnSign(typeof(double)));
        Assert.Equal("/wrapper/PRYM/FogOfWar/W_FOWSystem.qn", TypeExtention.GetQnProgramPath(typeof(FOWSystem)));
    }

    /// <summary>
    /// One slash is dropped when both sides bring one, and one is added when neither does. Further
    /// slashes survive, as "a" with "//b" gives "a//b", and an empty first part yields a rooted
    /// path.
    /// </summary>
    [Theory]
    [InlineData("a/", "/b", "a/b")]
    [InlineData("a", "b", "a/b")]
    [InlineData("a", "//b", "a//b")]
    [InlineData("", "b", "/b")]
    public void PathJoin_puts_one_separator_between_the_parts(string dir, string sub, string joined)
    {
        Assert.Equal(joined, UtilType.PathJoin(dir, sub));
    }

    [Fact]
    public void SurroundBlock_indents_the_content_and_leaves_empty_lines_empty()
    {
        // A null header adds no line before the opening brace. The line that begins with one tab
        // comes out with eight spaces, and the empty line gets no indentation.
        Assert.Equal(["{", "        x = 1;", "", "}"], UtilBuild.SurroundBlock(null, ["\tx = 1;", ""]));
        Assert.Equal(["class A", "{", "}"], UtilBuild.SurroundBlock("class A", []));
    }

    [Fact]
    public void Type_tests_of_the_pushes_and_the_generator()
    {
        Assert.True(UtilType.IsValueTuple(typeof((int, string))));
        Assert.False(UtilType.IsValueTuple(typeof(Tuple<int, string>)));
        // This is the open parameter T of List. Its FullName is null, so a check that works on the
        // type's name has to cope with that.
        Assert.False(UtilType.IsValueTuple(typeof(List<>).GetGenericArguments()[0]));
        Assert.True(UtilType.IsSpan(typeof(Span<int>)));
        Assert.False(UtilType.IsSpan(typeof(int[])));
        Assert.True(UtilType.IsDelegate(typeof(Func<int>)));
        // Delegate itself answers false although delegate types derive from it; Func<int> answers
        // true.
        Assert.False(UtilType.IsDelegate(typeof(Delegate)));
        Assert.Same(typeof(FOWSystem), UtilType.GetType("PRYM.FogOfWar.FOWSystem"));
        Assert.Same(typeof(int), UtilType.GetType("System.Int32"));
        Assert.Null(UtilType.GetType("No.Such.Type"));
        Assert.Equal("PRYM.FogOfWar.FOWSystem", UtilType.GetStrId(typeof(FOWSystem)));

        MethodInfo toString = typeof(object).GetMethod(nameof(ToString))!;
        // ToString is looked up on object, so a method declared on a base class counts as
        // contained. Trim, from an unrelated class, does not.
        Assert.True(UtilType.ContainMethod(typeof(FOWSystem), toString));
        Assert.False(UtilType.ContainMethod(typeof(FOWSystem), typeof(string).GetMethod(nameof(string.Trim), Type.EmptyTypes)!));
        // The entry is expected after the two ContainMethod calls above, so keep them ahead of
        // this check.
        Assert.True(UtilType.TypeMethods.ContainsKey(typeof(FOWSystem)));

        // The private field behind the auto-property Value counts as writable. If Value stops
        // being an auto-property, GetField returns null and this line no longer tests the rule.
        // The next two cover a constant and a static readonly field, both refused.
        Assert.True(UtilMethod.IsWritableField(typeof(Holder<int>).GetField("<Value>k__BackingField", BindingFlags.NonPublic | BindingFlags.Instance)!));
        Assert.False(UtilMethod.IsWritableField(typeof(int).GetField(nameof(int.MaxValue))!));
        Assert.False(UtilMethod.IsWritableField(typeof(string).GetField(nameof(string.Empty))!));
        // Count has two generic overloads. The generic parameter count of 1 and the single
        // IEnumerable parameter select the one without a predicate, and the placeholder method
        // parameter stands for its TSource.
        Assert.True(UtilMethod.IsExtend(typeof(Enumerable).GetMethod(nameof(Enumerable.Count), 1, [typeof(IEnumerable<>).MakeGenericType(Type.MakeGenericMethodParameter(0))])!));
    }
}
