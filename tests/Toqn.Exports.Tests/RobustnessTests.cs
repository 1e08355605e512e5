/*
 * Feeds the entry points malformed cells and handles, an unknown start option and nested calls,
 * and checks that they are refused or ignored. The random test runs its garbage first and then
 * uses known good values, to show that the VM still works. In the nested test a host slot runs
 * inside a script call and hands its codes out through captured locals.
 */
using E = Toqn.Exports;

namespace Toqn.Conformance;

/// <summary>Garbage from the host (random cells and handles) gives error codes or empty reads, never a crash.</summary>
public sealed unsafe class RobustnessTests : ExportsTest
{
    [Fact]
    public void Random_cells_and_handles_never_throw()
    {
        nint p = Qn.Program("/r.qn", "fn f(a) { return a }");
        nint f = Qn.Function(p, "f");
        nint valid = E.qn_push_int(1);
        // The fixed seed gives the same inputs on each run, so a failure can be repeated.
        var random = new Random(1234);
        for (int n = 0; n < 2000; n++)
        {
            // Mix plain garbage with values near real cells and handles, where a decoding slip would show.
            nint cell = (n % 3) switch
            {
                0 => (nint)random.NextInt64(),
                1 => valid + random.Next(-3, 4) + ((nint)random.Next(0, 4) << 56),
                _ => E.qn_get_ret() ^ ((nint)1 << random.Next(0, 63)),
            };
            // Odd rounds use the real handle moved by -2 to 2, so some of them hit f itself.
            nint handle = n % 2 == 0 ? (nint)random.NextInt64() : f + random.Next(-2, 3);
            E.qn_get_type(cell);
            E.qn_get_int(cell);
            E.qn_get_real(cell);
            E.qn_get_string(cell);
            E.qn_get_kiln_object(cell);
            E.qn_get_array_size(cell);
            double x, y, z, w;
            E.qn_get_quaternion(cell, &x, &y, &z, &w);
            E.qn_set_ref_val(cell);
            E.qn_get_ref_val_ptr(cell);
            // qn_get_ref_val_ptr adds a cell even for a bad input. This pop removes it, so the
            // stack does not grow from round to round.
            E.qn_pop_stack(1);
            E.qn_array_get(cell, E.qn_get_ret(), random.Next(-2, 3));
            E.qn_push_function(handle);
            E.qn_push_object(handle);
            E.qn_pop_stack(2);
            // f itself is left out, so the call and the lookup below run on handles other than the
            // real one.
            if (handle != f)
            {
                E.qn_push_int(1);
                E.qn_call(handle, 1);
                Qn.MakeFunction(handle, "f", E.qn_get_ret());
            }
        }
        // This cell was pushed before the loop, so it still holds 1 only if the loop neither
        // popped nor overwrote it.
        Assert.Equal(1, E.qn_get_int(valid));
        Assert.Equal(Qn.OK, Qn.Call(f, 7));
        Assert.Equal(7, E.qn_get_int(E.qn_get_ret()));
        Assert.Equal(0, TestHost.ThrowCalls);
    }

    [Fact]
    public void Unknown_start_options_are_logged_as_warnings()
    {
        E.qn_finish();
        // The warning goes to Console.Out, so the writer is swapped before the start and put back
        // even if the start fails.
        var output = new StringWriter();
        TextWriter old = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(Qn.OK, Qn.Initial("", "/r", Root, "--frobnicate", "/D", "A=1"));
        }
        finally
        {
            Console.SetOut(old);
        }
        Qn.RegisterCallbacks();
        Assert.Contains("unknown start option '--frobnicate'", output.ToString());
    }

    [Fact]
    public void Main_and_finish_are_refused_inside_a_call_from_the_scripts()
    {
        nint map = E.qn_push_map(1);
        Assert.Equal(Qn.OK, Qn.DefineClass(210, "/wrapper/W_R.qn", "R", -1, map));
        Assert.Equal(Qn.OK, Qn.AddFunction(210, "Inside", 50, map, isStatic: true));
        // The map serves both definitions above, so it is popped only after the second.
        E.qn_pop_stack(1);
        int main = 0, finish = 0;
        TestHost.StaticSlots[50] = argc =>
        {
            // Both calls happen while go is still running. They are refused with different codes,
            // and qn_main works again once the call has returned.
            main = E.qn_main(16);
            finish = E.qn_finish();
            return 0;
        };
        nint p = Qn.Program("/inside.qn", "fn go() { R.Inside() }");
        Assert.Equal(Qn.OK, Qn.Call(Qn.Function(p, "go")));
        Assert.Equal(-2998, main);
        Assert.Equal(-3007, finish);
        Assert.Equal(Qn.OK, E.qn_main(16));
    }
}
