using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Tests;

/// <summary>The host calls scripts every frame: a call of a script function with scalar arguments, and
/// the int arithmetic and calls inside it, allocate nothing.</summary>
public sealed class AllocationTests
{
    [Fact]
    public void Calling_a_script_function_with_ints_allocates_nothing()
    {
        var vm = new Machine();
        var p = vm.CompileAndLoad("/a.qn", """
            var total = 0
            fn add(a, b) { return a + b }
            fn update(dt) {
                var i = 0
                while i < 10 { total = add(total, i * dt); i += 1 }
            }
            """);
        var update = vm.FindFunction(p, "update")!.Value;
        for (int i = 0; i < 100; i++) vm.Call(update, [Value.Int(2)]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) vm.Call(update, [Value.Int(2)]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
