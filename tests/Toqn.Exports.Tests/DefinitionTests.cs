/*
 * Checks how classes, enums and value structs are defined in the library, and which code a refused
 * definition gives. The tests push a map of members, pass it to the Qn helpers, and then run small
 * scripts to see whether the definitions took effect. Definitions build on one another: a class id
 * must be defined before members are added to it or another class names it as base, so the order
 * of the assertions matters.
 */
using E = Toqn.Exports;

namespace Toqn.Conformance;

public sealed unsafe class DefinitionTests : ExportsTest
{
    [Fact]
    public void Class_definition_failures_have_their_codes()
    {
        nint map = E.qn_push_map(4);
        // Four refused definitions: a name that is no identifier, a path containing "..", a base
        // id that was not defined, and class id 0.
        Assert.Equal(-3000, Qn.DefineClass(300, "/wrapper/W_A.qn", "not a name", -1, map));
        Assert.Equal(-2994, Qn.DefineClass(300, "/wrapper/../W_A.qn", "A", -1, map));
        Assert.Equal(-2995, Qn.DefineClass(300, "/wrapper/W_A.qn", "A", 299, map));
        Assert.Equal(-2999, Qn.DefineClass(0, "/wrapper/W_A.qn", "A", -1, map));
        // These three expect class 300 to be unknown, so they must stay ahead of its successful
        // definition. They also show that the refused attempts above left nothing behind under
        // that id.
        Assert.Equal(-2996, Qn.AddFunction(300, "F", 40, map, isStatic: true));
        Assert.Equal(-2996, E.qn_make_kiln_class_constructor_function(300, 41, map));
        Assert.Equal(-2996, E.qn_finalize_class_define(300, map));
        Assert.Equal(Qn.OK, Qn.DefineClass(300, "/wrapper/W_A.qn", "A", -1, map));
        // Now that the class exists, the slot number is what gets refused: 30000 and -1 are both
        // outside the accepted range.
        Assert.Equal(-3001, Qn.AddFunction(300, "F", 30000, map, isStatic: true));
        Assert.Equal(-3001, Qn.AddFunction(300, "F", -1, map, isStatic: false));
        Assert.Equal(-3001, E.qn_make_kiln_class_constructor_function(300, 30000, map));
        Assert.Equal(-3000, Qn.AddFunction(300, "", 40, map, isStatic: true));
        // A base needs to be defined but not finalized: 301 is accepted and finalized while 300 is
        // still open.
        Assert.Equal(Qn.OK, Qn.DefineClass(301, "/wrapper/W_B.qn", "B", 300, map));
        Assert.Equal(Qn.OK, E.qn_finalize_class_define(301, map));
    }

    [Fact]
    public void Members_are_found_along_the_base_chain_and_the_class_program_exists_without_a_file()
    {
        nint map = E.qn_push_map(4);
        Assert.Equal(Qn.OK, Qn.DefineClass(300, "/wrapper/W_Base.qn", "Base", -1, map));
        Assert.Equal(Qn.OK, Qn.AddFunction(300, "Hello", 40, map, isStatic: false));
        Assert.Equal(Qn.OK, Qn.DefineClass(301, "/wrapper/W_Derived.qn", "Derived", 300, map));
        E.qn_finalize_class_define(300, map);
        E.qn_finalize_class_define(301, map);
        E.qn_pop_stack(1);
        // Hello is registered for the base class 300 alone, yet the object is pushed as class 301.
        // The call has to climb the base chain to slot 40, where object id 4242 gives 42420.
        TestHost.InstanceSlots[40] = (obj, argc) =>
        {
            E.qn_push_int(obj * 10);
            return 1;
        };
        // No file is written for W_Derived.qn, so the import is served by the class definition
        // itself.
        nint p = Qn.Program("/chain.qn", "import \"/wrapper/W_Derived.qn\"\nfn hello(d) { return d.Hello() }");
        E.qn_push_kiln_object(4242, 301);
        Assert.Equal(Qn.OK, E.qn_call(Qn.Function(p, "hello"), 1));
        Assert.Equal(42420, E.qn_get_int(E.qn_get_ret()));
        Assert.Equal((40, 4242L, (short)0), TestHost.Calls[^1]);
    }

    [Fact]
    public void Enum_definition_puts_its_id_in_the_return_cell_and_checks_its_members()
    {
        nint members = E.qn_push_map(2);
        nint key = E.qn_push_nil();
        nint value = E.qn_push_nil();
        Qn.SetString(key, "A");
        E.qn_set_int(value, 0);
        E.qn_map_set(members, key, value);
        Qn.SetString(key, "B");
        E.qn_set_int(value, 8);
        E.qn_map_set(members, key, value);
        Assert.Equal(Qn.OK, Qn.DefineEnum("/wrapper/W_E.qn", "Letters", members));
        E.qn_pop_stack(3);
        long id = E.qn_get_int(E.qn_get_ret());
        // The id has to fit a short, the type in which CounterHost keeps it for qn_push_enum.
        Assert.InRange(id, 1, short.MaxValue);
        nint p = Qn.Program("/letters.qn", "fn b() { return int(Letters.B) }");
        Assert.Equal(Qn.OK, Qn.Call(Qn.Function(p, "b")));
        Assert.Equal(8, E.qn_get_int(E.qn_get_ret()));

        // A non-map gives -2993 and a member whose value is a string gives -2992. A malformed path
        // and a name starting with a digit give the same codes as for classes.
        Assert.Equal(-2993, Qn.DefineEnum("/wrapper/W_E.qn", "Bad", E.qn_push_int(1)));
        nint wrong = E.qn_push_map(1);
        E.qn_map_set(wrong, Qn.PushString("X"), Qn.PushString("not a number"));
        Assert.Equal(-2992, Qn.DefineEnum("/wrapper/W_E.qn", "Bad", wrong));
        Assert.Equal(-2994, Qn.DefineEnum("wrapper//W_E.qn", "Bad", members));
        Assert.Equal(-3000, Qn.DefineEnum("/wrapper/W_E.qn", "1Bad", members));
    }

    [Fact]
    public void Value_structs_bound_to_script_classes_get_their_methods()
    {
        // Vector3 is the one type given a class file. The other bindings in the loop succeed
        // without one, so binding does not need the file to exist.
        WriteFile("toqn/value_struct/W_Vector3.qn", "class Vector3 {\n    fn dot(o) { return this.x * o.x + this.y * o.y + this.z * o.z }\n}");
        for (int code = 128; code <= 134; code++)
        {
            string name = code switch { 128 => "Vector2", 129 => "Vector3", 130 => "Vector4", 131 => "Color", 132 => "Quaternion", 133 => "Vector2Int", _ => "Vector3Int" };
            Assert.Equal(Qn.OK, Qn.BindType(code, "/toqn/value_struct/W_" + name + ".qn", name));
        }
        // 127 and 135 lie just outside the bindable codes 128 to 134.
        Assert.Equal(-2999, Qn.BindType(127, "/toqn/value_struct/W_X.qn", "X"));
        Assert.Equal(-2999, Qn.BindType(135, "/toqn/value_struct/W_X.qn", "X"));
        nint p = Qn.Program("/dot.qn", "fn dot(a, b) { return a.dot(b) }");
        E.qn_push_vector3(4, 5, 6);
        E.qn_push_vector3(1, 2, 3);
        Assert.Equal(Qn.OK, E.qn_call(Qn.Function(p, "dot"), 2));
        // The last argument is pushed first, so a is (1, 2, 3) and b is (4, 5, 6): 4 + 10 + 18 =
        // 32, returned as a real.
        Assert.Equal(32.0, E.qn_get_real(E.qn_get_ret()));
    }
}
