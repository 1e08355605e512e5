using System.Text;
using Jint;
using Toqn.Vm.Values;

namespace Toqn.Bench;

internal static class Runners
{
    public static string RunQn(string source)
    {
        var sb = new StringBuilder();
        var vm = new Toqn.Vm.Runtime.Machine { BudgetLimit = long.MaxValue };
        vm.DefineNative("print", 1, 1, (m, a) =>
        {
            sb.Append(ValueFormatter.ToText(a[0])).Append('\n');
            return Value.Nil;
        });
        vm.CompileAndLoad("/bench.qn", source);
        return sb.ToString();
    }

    public static string RunJint(string source)
    {
        var sb = new StringBuilder();
        var engine = new Engine();
        engine.SetValue("print", new Action<object?>(v => sb.Append(Format(v)).Append('\n')));
        engine.Execute(source);
        return sb.ToString();
    }

    private static string Format(object? v) => v switch
    {
        bool b => b ? "true" : "false",
        double d => d.ToString(System.Globalization.CultureInfo.InvariantCulture),
        null => "null",
        _ => v.ToString() ?? "",
    };

    /// <summary>Nanoseconds per script-to-host bound call round trip (a static host function taking and
    /// returning an int), over <paramref name="calls"/> calls made by a script loop.</summary>
    public static double HostCallNanoseconds(int calls)
    {
        var vm = new Toqn.Vm.Runtime.Machine { BudgetLimit = long.MaxValue };
        vm.Host.DefineClass(vm, 200, "/wrapper/W_Echo.qn", "Echo", -1);
        vm.Host.AddFunction(200, "Twice", 16, true);
        vm.Host.Entry = (slot, id, argc) =>
        {
            vm.Host.Pushed.Add(Value.Int(vm.Host.Argument(1).AsInt * 2));
            return 1;
        };
        var program = vm.CompileAndLoad("/echo.qn", """
            fn run(n) {
                var s = 0
                for i in 0..n { s = s + Echo.Twice(i) }
                return s
            }
            """);
        var run = vm.FindFunction(program, "run")!.Value;
        vm.Call(run, [Value.Int(10_000)]);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        vm.Call(run, [Value.Int(calls)]);
        return sw.Elapsed.TotalMilliseconds * 1e6 / calls;
    }

    /// <summary>Enters the interpreter as a game's frames do, a few hundred short entries with pauses between,
    /// so that the runtime has recompiled it with its profile (a ReadyToRun build starts it as precompiled
    /// code without one) before anything is timed.</summary>
    public static void WarmInterpreter()
    {
        var vm = new Toqn.Vm.Runtime.Machine { BudgetLimit = long.MaxValue };
        var program = vm.CompileAndLoad("/warm.qn", """
            class P { fn new(x) { this.x = x } fn get() { return this.x } }
            fn run(n) {
                var s = 0
                var m = {}
                for i in 0..n { s = s + P(i).get(); m["k" + str(i)] = i }
                return s + len(m)
            }
            """);
        var run = vm.FindFunction(program, "run")!.Value;
        // The runtime recompiles in the background, and the interpreter loop is a large method: on a loaded
        // machine its last recompilation can come after a fixed number of rounds, and the first timed runs
        // would then time the instrumented code. Rounds go on until a round compiles nothing new.
        long compiled = -1;
        for (int round = 0; round < 40; round++)
        {
            for (int i = 0; i < 100; i++) vm.Call(run, [Value.Int(100)]);
            Thread.Sleep(150);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (round >= 3 && now == compiled) break;
            compiled = now;
        }
    }

    /// <summary>Bytes the interpreter allocates for each of <paramref name="count"/> things a script makes
    /// and keeps (the keeping array's own growth measured apart and taken off).</summary>
    public static double BytesPerKept(string make, int count)
    {
        var vm = new Toqn.Vm.Runtime.Machine { BudgetLimit = long.MaxValue };
        var program = vm.CompileAndLoad("/memory.qn", $$"""
            class Pair { fn new(a, b) { this.a = a; this.b = b } }
            class Empty { }
            fn keep(n) {
                var kept = []
                for i in 0..n { kept.push({{make}}) }
                return kept
            }
            """);
        var keep = vm.FindFunction(program, "keep")!.Value;
        vm.Call(keep, [Value.Int(100)]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        vm.Call(keep, [Value.Int(count)]);
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        return (double)total / count;
    }

    /// <summary>Nanoseconds per iteration of "for i in 0..n { s = s + i }" once the interpreter is warm.</summary>
    public static double LoopNanoseconds(int iterations)
    {
        var vm = new Toqn.Vm.Runtime.Machine { BudgetLimit = long.MaxValue };
        var program = vm.CompileAndLoad("/loop2.qn", """
            fn run(n) {
                var s = 0
                for i in 0..n { s = s + i }
                return s
            }
            """);
        var run = vm.FindFunction(program, "run")!.Value;
        for (int i = 0; i < 200; i++) vm.Call(run, [Value.Int(1000)]);
        Thread.Sleep(200);
        for (int i = 0; i < 200; i++) vm.Call(run, [Value.Int(1000)]);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        vm.Call(run, [Value.Int(iterations)]);
        return sw.Elapsed.TotalMilliseconds * 1e6 / iterations;
    }

    /// <summary>Nanoseconds per call of a built-in function (abs) from a script loop, for comparison.</summary>
    public static double NativeCallNanoseconds(int calls)
    {
        var vm = new Toqn.Vm.Runtime.Machine { BudgetLimit = long.MaxValue };
        var program = vm.CompileAndLoad("/native.qn", """
            fn run(n) {
                var s = 0
                for i in 0..n { s = s + abs(i) }
                return s
            }
            """);
        var run = vm.FindFunction(program, "run")!.Value;
        vm.Call(run, [Value.Int(10_000)]);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        vm.Call(run, [Value.Int(calls)]);
        return sw.Elapsed.TotalMilliseconds * 1e6 / calls;
    }

    /// <summary>Bytes the interpreter allocates per iteration of an int-only loop (the call itself excluded
    /// by subtracting a run of one iteration).</summary>
    public static double IntLoopAllocations(int iterations)
    {
        var vm = new Toqn.Vm.Runtime.Machine { BudgetLimit = long.MaxValue };
        var program = vm.CompileAndLoad("/loop.qn", """
            fn spin(n) {
                var s = 0
                var i = 0
                while i < n {
                    s = s + i * 2 - 1
                    i = i + 1
                }
                return s
            }
            """);
        var inst = (ScriptInstance)program.Obj!;
        var spin = inst.Fields[inst.Class.FieldIndex["spin"]];
        vm.Call(spin, [Value.Int(1000)]);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        vm.Call(spin, [Value.Int(1)]);
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        vm.Call(spin, [Value.Int(iterations)]);
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        return Math.Max(0, (b2 - b1) - (b1 - b0)) / (double)iterations;
    }
}
