/*
 * Calls the reflective slots for type lookup, instance creation and method calls as a script
 * would, and checks the return code, the pushed values and the traces. Slot starts the machine if
 * needed, empties the records and invokes the entry callback. A result of 1 comes with a pushed
 * value, 0 means that nothing was pushed, and -1 comes with a trace line. QnVm.ReflectAssemblies
 * decides which types can be reached, so tests that need ReflectTarget widen it before their first
 * call.
 */
using KilnEngine;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

/// <summary>The reflective slots 1 to 3, inside and outside the code modules they may reach.</summary>
public sealed class ReflectionSlotTests : QnVmTestBase
{
    const string Target = "ToQn.Runtime.Tests.ReflectTarget";

    /// <summary>
    /// Adds to the default modules instead of replacing them, so engine types stay reachable beside
    /// ReflectTarget.
    /// </summary>
    static readonly string[] WithTests = [.. QnVm.DefaultReflectAssemblies, "ToQn.Runtime.Tests"];

    /// <summary>A script call of a runtime slot on a started machine; only what the slot pushed and traced is kept.</summary>
    static int Slot(SpecialMethod slot, params FakeValue[] args)
    {
        // The empty call is there only for its side effect: the first one starts the machine. The
        // records are cleared after it, so nothing from the start is left in them.
        InHostCall(() => 0);
        FakeToqn.HostPushes.Clear();
        FakeToqn.Traces.Clear();
        return FakeToqn.InvokeEntry((int)slot, -1, args);
    }

    /// <summary>
    /// Arguments are built before Slot runs, so on the first call the handle is made before the
    /// machine starts and has to survive that start.
    /// </summary>
    static FakeValue TypeArg(Type type) => FakeValue.KilnObject(QnVm.Handles.GetOrAddRefId(type), 192);

    static FakeValue ObjectArg(object obj) => FakeValue.KilnObject(QnVm.Handles.GetOrAddRefId(obj), 192);

    /// <summary>
    /// Requires exactly one push and turns its handle back into the host object, so that tests can
    /// compare identity and not only text.
    /// </summary>
    static object? PushedObject() => QnVm.TransObject(Assert.Single(FakeToqn.HostPushes).Int);

    [Fact]
    public void The_type_lookup_finds_the_game_and_engine_types_by_default()
    {
        Assert.Equal(1, Slot(SpecialMethod.GET_TYPE, FakeValue.String("KilnEngine.GameObject")));
        Assert.Same(typeof(GameObject), PushedObject());
    }

    [Theory]
    [InlineData("System.IO.File")]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("toqn.runtime.QnVm")]
    [InlineData(Target)]
    [InlineData("No.Such.Type")]
    public void A_type_outside_the_allowed_modules_is_answered_as_unknown(string name)
    {
        Assert.Equal(-1, Slot(SpecialMethod.GET_TYPE, FakeValue.String(name)));
        // Types that exist but lie outside the modules get the same answer as No.Such.Type, so the
        // script cannot tell the two apart.
        Assert.Equal(["(KilnError) Can not find type " + name], FakeToqn.Traces);
        Assert.Empty(FakeToqn.HostPushes);
    }

    [Fact]
    public void The_host_setting_widens_the_allowed_modules()
    {
        QnVm.ReflectAssemblies = WithTests;
        Assert.Equal(1, Slot(SpecialMethod.GET_TYPE, FakeValue.String(Target)));
        Assert.Same(typeof(ReflectTarget), PushedObject());

        // The setting replaces the whole list, and it works on the running machine: with only Game
        // in it, the engine type found by default is unknown.
        QnVm.ReflectAssemblies = ["Game"];
        Assert.Equal(-1, Slot(SpecialMethod.GET_TYPE, FakeValue.String("KilnEngine.GameObject")));
    }

    [Fact]
    public void Instance_creation_uses_the_constructor_that_takes_the_arguments()
    {
        QnVm.ReflectAssemblies = WithTests;

        Assert.Equal(1, Slot(SpecialMethod.NEW_INSTANCE, TypeArg(typeof(ReflectTarget))));
        Assert.Equal("default", ((ReflectTarget)PushedObject()!).Label);
        // The arguments after the type go to the constructor in order: the integer 3 fits the long
        // and "n" the string, giving "n3".
        Assert.Equal(1, Slot(SpecialMethod.NEW_INSTANCE, TypeArg(typeof(ReflectTarget)), FakeValue.Integer(3), FakeValue.String("n")));
        Assert.Equal("n3", ((ReflectTarget)PushedObject()!).Label);
        // A single string fits neither constructor, so the call fails and the trace names the
        // constructor .ctor.
        Assert.Equal(-1, Slot(SpecialMethod.NEW_INSTANCE, TypeArg(typeof(ReflectTarget)), FakeValue.String("n")));
        Assert.Equal(["(KilnError) .ctor not exist in " + Target], FakeToqn.Traces);
    }

    [Theory]
    [InlineData(typeof(System.Text.StringBuilder))]
    [InlineData(typeof(ReflectTarget))]
    public void Instance_creation_of_a_type_outside_the_allowed_modules_is_refused(Type type)
    {
        // Holding a handle to the type is not enough. ReflectTarget is refused as well, because
        // this test leaves the setting at its default.
        Assert.Equal(-1, Slot(SpecialMethod.NEW_INSTANCE, TypeArg(type)));
        Assert.Equal(["(KilnError) Can not find type " + type.FullName], FakeToqn.Traces);
    }

    /// <summary>
    /// A script integer is looked up as a 64-bit value. It fits Twice directly and widens to double
    /// for Half, so 3 gives 1.5, but it does not narrow to the int of Narrow, which is then
    /// reported as missing. A null result and no result both give 0 and push nothing.
    /// </summary>
    public static TheoryData<string, FakeValue[], int, FakeValue?, string?> StaticCalls => new()
    {
        { "64-bit parameter", [FakeValue.String("Twice"), FakeValue.Integer(7)], 1, FakeValue.Integer(14), null },
        { "wider number parameter", [FakeValue.String("Half"), FakeValue.Integer(3)], 1, FakeValue.Real64(1.5), null },
        { "no result", [FakeValue.String("Nothing")], 0, null, null },
        { "null result", [FakeValue.String("Nil")], 0, null, null },
        { "32-bit parameter takes no script integer", [FakeValue.String("Narrow"), FakeValue.Integer(7)], -1, null, "(KilnError) Narrow not exist in " + Target },
        { "unknown name", [FakeValue.String("Absent")], -1, null, "(KilnError) Absent not exist in " + Target },
        { "nil argument", [FakeValue.String("Twice"), FakeValue.Nil], -1, null, "(KilnError) A nil argument gives no type to look a method up by" },
    };

    [Theory]
    [MemberData(nameof(StaticCalls))]
    public void A_reflective_static_call(string what, FakeValue[] nameAndArgs, int result, FakeValue? pushed, string? traced)
    {
        QnVm.ReflectAssemblies = WithTests;

        // The leading 1 marks a static call, so the next argument is the type; the method name and
        // its arguments follow.
        Assert.True(result == Slot(SpecialMethod.REFLECT_CALL, [FakeValue.Integer(1), TypeArg(typeof(ReflectTarget)), .. nameAndArgs]), what);
        Assert.Equal(pushed == null ? [] : [pushed], FakeToqn.HostPushes);
        Assert.Equal(traced == null ? [] : [traced], FakeToqn.Traces);
    }

    [Fact]
    public void A_reflective_instance_call_runs_on_the_object()
    {
        QnVm.ReflectAssemblies = WithTests;

        // The leading 0 marks an instance call, and the object stands where a static call has the
        // type. Its label is "t1", from the text "t" and the number 1.
        Assert.Equal(1, Slot(SpecialMethod.REFLECT_CALL, FakeValue.Integer(0), ObjectArg(new ReflectTarget(1, "t")), FakeValue.String("Greet"), FakeValue.String("you")));
        Assert.Equal([FakeValue.String("t1 greets you")], FakeToqn.HostPushes);
    }

    /// <summary>
    /// File does have an Exists method that takes a string, yet the answer reads as if it had none.
    /// A type object used as an instance is judged by its own class, System.RuntimeType, and not by
    /// the type it describes, so GameObject is refused there although its module is allowed.
    /// </summary>
    public static TheoryData<string, bool, object, string> RefusedCalls => new()
    {
        { "static method of a platform type", true, typeof(File), "Exists not exist in System.IO.File" },
        { "static method of a runtime type", true, typeof(QnVm), "Exists not exist in toqn.runtime.QnVm" },
        { "instance method of a platform object", false, "text", "Exists not exist in System.String" },
        { "instance method of a type object", false, typeof(GameObject), "Exists not exist in System.RuntimeType" },
        { "test type without the setting", true, typeof(ReflectTarget), "Exists not exist in " + Target },
    };

    [Theory]
    [MemberData(nameof(RefusedCalls))]
    public void A_reflective_call_outside_the_allowed_modules_is_answered_as_a_missing_method(string what, bool isStatic, object target, string message)
    {
        // The handle is chosen by what the target is and not by isStatic, which lets one row pass
        // a type object to an instance call.
        FakeValue targetArg = target is Type type ? TypeArg(type) : ObjectArg(target);

        Assert.True(-1 == Slot(SpecialMethod.REFLECT_CALL, FakeValue.Integer(isStatic ? 1 : 0), targetArg, FakeValue.String("Exists"), FakeValue.String("/etc/passwd")), what);
        Assert.Equal(["(KilnError) " + message], FakeToqn.Traces);
    }

    [Fact]
    public void An_engine_method_is_reached_by_default()
    {
        var go = new GameObject("named");
        // A property is reached through the name of its getter method.
        Assert.Equal(1, Slot(SpecialMethod.REFLECT_CALL, FakeValue.Integer(0), ObjectArg(go), FakeValue.String("get_Name")));
        Assert.Equal([FakeValue.String("named")], FakeToqn.HostPushes);
    }
}
