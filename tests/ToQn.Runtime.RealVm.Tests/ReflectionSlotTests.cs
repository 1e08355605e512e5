/*
 * Drives type lookup, creation and member calls by reflection from the scripts, and checks that
 * QnVm.ReflectAssemblies decides which types they reach. The tests call the reflect_ functions of
 * Values; one widens the list first, the others run with the list as the start left it.
 */
using KilnEngine;
using toqn.runtime;

namespace ToQn.Runtime.RealVm.Tests;

/// <summary>The reflective slots as scripts reach them on the real machine, inside and outside the allowed modules.</summary>
public sealed class ReflectionSlotTests : RealVmTestBase
{
    [RealVmFact]
    public void An_engine_type_is_found_by_default_and_a_platform_type_is_not()
    {
        Assert.Same(typeof(GameObject), Values.Call("reflect_type", ["KilnEngine.GameObject"]));

        var error = Assert.Throws<QnRuntimeException>(() => Values.Call("reflect_type", ["System.IO.File"]));
        Assert.Contains("(KilnError) Can not find type System.IO.File", error.Message);
    }

    [RealVmFact]
    public void An_allowed_type_is_created_and_called_by_reflection()
    {
        // The defaults are kept and this test assembly is added; without it the lookup of Counter
        // fails, as the last test shows.
        QnVm.ReflectAssemblies = [.. QnVm.DefaultReflectAssemblies, "ToQn.Runtime.RealVm.Tests"];

        object? type = Values.Call("reflect_type", ["ToQn.Runtime.RealVm.Tests.Counter"]);
        Assert.Same(typeof(Counter), type);
        Counter made = Assert.IsType<Counter>(Values.Call("reflect_new", [type]));
        // The 7 goes in as a 32-bit integer, reaches a long parameter and comes back as the long
        // 14.
        Assert.Equal(14L, Values.Call("reflect_static", [type, "Twice", 7]));
        Assert.Equal("counter at 0", Values.Call("reflect_instance", [made, "Describe"]));
    }

    [RealVmFact]
    public void A_type_outside_the_allowed_modules_is_neither_created_nor_called()
    {
        Assert.Contains("Can not find type ToQn.Runtime.RealVm.Tests.Counter",
            Assert.Throws<QnRuntimeException>(() => Values.Call("reflect_type", ["ToQn.Runtime.RealVm.Tests.Counter"])).Message);
        // The type object is handed in directly, so no lookup by name comes first and the creation
        // itself has to refuse it.
        Assert.Contains("Can not find type System.Text.StringBuilder",
            Assert.Throws<QnRuntimeException>(() => Values.Call("reflect_new", [typeof(System.Text.StringBuilder)])).Message);
        // For calls the refusal reads as a missing member, although File.Exists is a real method.
        Assert.Contains("Exists not exist in System.IO.File",
            Assert.Throws<QnRuntimeException>(() => Values.Call("reflect_static", [typeof(File), "Exists", "/etc/passwd"])).Message);
        Assert.Contains("ToString not exist in System.Text.StringBuilder",
            Assert.Throws<QnRuntimeException>(() => Values.Call("reflect_instance", [new System.Text.StringBuilder(), "ToString"])).Message);
    }
}
