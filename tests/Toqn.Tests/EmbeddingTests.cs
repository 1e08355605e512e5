/*
 * Drives a Machine through its public surface the way an embedding program would, and checks what
 * comes back: results, error text, handles, release notices and program lookup. Most tests build a
 * machine with NewMachine, load source text under a made-up path and fetch its functions with
 * Member to call them. Tests that need host objects attach a HostFixture first, and the archive
 * tests build a temporary search root and delete it in a finally block. The collection name is
 * shared with LimitTests, so xUnit does not run the two classes in parallel.
 */
using System.IO.Compression;
using System.Runtime.CompilerServices;
using Toqn.Vm.Programs;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Tests;

/// <summary>The machine as a host drives it: calls, errors, handles, proxies, programs and archives.</summary>
[Collection("process-wide")]
public sealed class EmbeddingTests
{
    private static Machine NewMachine(List<string>? output = null)
    {
        var vm = new Machine();
        vm.Log = (level, text) => output?.Add(text);
        return vm;
    }

    /// <summary>
    /// Reads a top-level function or variable of a loaded program. The program value wraps a
    /// ScriptInstance whose class maps each name to a slot in Fields, so the name must be declared
    /// in the source.
    /// </summary>
    private static Value Member(Value program, string name)
    {
        var inst = (ScriptInstance)program.Obj!;
        return inst.Fields[inst.Class.FieldIndex[name]];
    }

    [Fact]
    public void Host_calls_a_script_function_and_reads_its_result()
    {
        var vm = NewMachine();
        var p = vm.CompileAndLoad("/m.qn", "fn add(a, b) { return a + b }");
        Assert.Equal(5, vm.Call(Member(p, "add"), [Value.Int(2), Value.Int(3)]).AsInt);
        // CompileAndLoad registered the program under its path, so loading that path again yields
        // the same instance and does not look for a stored program.
        Assert.Same(p.Obj, vm.LoadProgram("/m.qn").Obj);
    }

    [Fact]
    public void A_failed_call_sets_the_last_error_with_message_and_script_trace()
    {
        var vm = NewMachine();
        var p = vm.CompileAndLoad("/e.qn", "fn inner() { return nil + 1 }\nfn outer() { return inner() }");
        Assert.False(vm.TryCall(Member(p, "outer"), [], out _));
        Assert.StartsWith("cannot apply '+' to nil and int", vm.LastError);
        // The trace gives each function with its own source line: inner sits before the newline in
        // the source and outer after it.
        Assert.Contains("at inner (/e.qn:1)", vm.LastError);
        Assert.Contains("at outer (/e.qn:2)", vm.LastError);
        // The machine is whole afterwards.
        var ok = vm.CompileAndLoad("/ok.qn", "fn f() { return 1 }");
        Assert.True(vm.TryCall(Member(ok, "f"), [], out var r));
        Assert.Equal(1, r.AsInt);
    }

    [Fact]
    public void A_runaway_call_ends_as_a_script_error_and_the_machine_goes_on()
    {
        var vm = NewMachine();
        vm.BudgetLimit = 50_000;
        var p = vm.CompileAndLoad("/spin.qn", "fn spin() { while true { } }\nfn one() { return 1 }");
        Assert.False(vm.TryCall(Member(p, "spin"), [], out _));
        Assert.Contains("instruction budget exhausted", vm.LastError);
        // The second call succeeds only because the budget is counted afresh for each entry; spin
        // has just used up the whole 50,000.
        Assert.True(vm.TryCall(Member(p, "one"), [], out var r));
        Assert.Equal(1, r.AsInt);
    }

    [Fact]
    public void A_host_exception_inside_a_host_call_reaches_the_host_unchanged()
    {
        var vm = NewMachine();
        HostFixture.Attach(vm);
        // Attach installs the fixture's own Entry, so the throwing one has to be set after it.
        vm.Host.Entry = (slot, id, argc) => throw new TimeoutException("from host");
        var p = vm.CompileAndLoad("/h.qn", "fn f() { return Counter.Fail(1) }\nfn g() { return 2 }");
        Assert.Throws<TimeoutException>(() => vm.Call(Member(p, "f"), []));
        // The exception must unwind the script frames on its way out, or the next call would start
        // on top of the remains of f.
        Assert.Equal(0, vm.MainFiber.FrameCount);
        Assert.Equal(2, vm.Call(Member(p, "g"), []).AsInt);
    }

    [Fact]
    public void Pinned_handles_are_stable_per_value_and_unique_across_machines()
    {
        var a = NewMachine();
        var p = a.CompileAndLoad("/p.qn", "fn f() { }");
        long h1 = a.Host.Handles.Pin(p);
        Assert.Equal(h1, a.Host.Handles.Pin(p));
        var b = NewMachine();
        long h2 = b.Host.Handles.Pin(b.CompileAndLoad("/p.qn", "fn f() { }"));
        Assert.NotEqual(h1, h2);
        // Both machines loaded the same source under the same path, so only handles that are
        // unique across machines let b reject h1.
        Assert.False(b.Host.Handles.TryGet(h1, out _));
        Assert.True(a.Host.Handles.Free(h1));
        Assert.False(a.Host.Handles.TryGet(h1, out _));
    }

    /// <summary>
    /// Kept out of line so that its locals and temporaries die with its own frame. Inlined into the
    /// test, they could keep the dropped proxy reachable and the collection would not find it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MakeAndDropProxies(Machine vm)
    {
        // The top-level Counter(2) is built during loading and gets the fixture's first id, 1024.
        // The one inside make is built by the later call and gets 1025, and nothing refers to it
        // once make returns.
        vm.CompileAndLoad("/px.qn", "fn make() { var c = Counter(1); return c.Value }\nvar kept = Counter(2)");
        var p = vm.LoadProgram("/px.qn");
        vm.Call(Member(p, "make"), []);
    }

    [Fact]
    public void The_host_hears_once_when_no_script_value_refers_to_a_host_object()
    {
        var vm = NewMachine();
        var host = HostFixture.Attach(vm);
        MakeAndDropProxies(vm);
        // An unreachable object with a finalizer outlives the first collection; waiting for
        // finalizers and collecting again settles it before the machine takes its turn.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        vm.RunSlice(16);
        Assert.Equal([1025L], host.Released);
        // A further slice must not report 1025 again. The proxy in kept is still referenced, so
        // its id 1024 is heard of only at Shutdown.
        vm.RunSlice(16);
        Assert.Single(host.Released);
        vm.Shutdown(1024);
        Assert.Equal([1025L, 1024L], host.Released);
    }

    /// <summary>
    /// The cases cover an empty piece in the middle and at the end, single and double dots, a drive
    /// prefix without a leading slash, and a backslash.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/a//b.qn")]
    [InlineData("/a/../b.qn")]
    [InlineData("/./b.qn")]
    [InlineData("/a/")]
    [InlineData("C:/x.qn")]
    [InlineData("/a\\b.qn")]
    public void Program_names_with_empty_dot_or_dotdot_pieces_are_refused(string path)
    {
        var e = Assert.Throws<ScriptException>(() => NewMachine().LoadProgram(path));
        Assert.True(e.IsIllegalName);
    }

    [Fact]
    public void Loose_files_win_over_archive_entries_and_archives_are_searched_in_order()
    {
        string root = Directory.CreateTempSubdirectory("qn").FullName;
        try
        {
            // The archive is complete only when it is disposed, since the zip directory is written
            // then; the block therefore closes before the machine searches it.
            using (var zip = ZipFile.Open(Path.Combine(root, "build.zip"), ZipArchiveMode.Create))
            {
                Write(zip, "boot.qn", "var from = \"archive\"");
                Write(zip, "lib/only.qn", "var from = \"archive only\"");
            }
            File.WriteAllText(Path.Combine(root, "boot.qn"), "var from = \"loose\"");
            // The archive stands first in the search path and also holds boot.qn, so getting the
            // loose text shows that loose files win whatever their place in the list.
            var vm = new Machine(ProgramSource.FromSearchPath(root, "pak://build.zip;./"));
            Assert.Equal("loose", Member(vm.LoadProgram("/boot.qn"), "from").AsString);
            Assert.Equal("archive only", Member(vm.LoadProgram("/lib/only.qn"), "from").AsString);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_corrupt_archive_gives_a_clear_error()
    {
        string root = Directory.CreateTempSubdirectory("qn").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "build.zip"), "not a zip");
            // Building the source from a bad archive does not throw; the error comes from the
            // first load that has to search it.
            var vm = new Machine(ProgramSource.FromSearchPath(root, "pak://build.zip"));
            var e = Assert.Throws<ScriptException>(() => vm.LoadProgram("/boot.qn"));
            Assert.Contains("cannot read archive build.zip", e.Message);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Adds one text entry. Disposing the writer flushes and closes the entry, which must happen
    /// before the next one is written, as an archive in Create mode allows one open entry at a
    /// time.
    /// </summary>
    private static void Write(ZipArchive zip, string name, string text)
    {
        using var w = new StreamWriter(zip.CreateEntry(name).Open());
        w.Write(text);
    }

    [Fact]
    public void A_program_sees_its_parameter_and_a_compile_error_names_path_and_line()
    {
        var vm = NewMachine();
        // The value passed after the source is visible to top-level code as param, so 21 gives 42.
        var p = vm.CompileAndLoad("/param.qn", "var twice = param * 2", Value.Int(21));
        Assert.Equal(42, Member(p, "twice").AsInt);
        var e = Assert.Throws<ScriptException>(() => vm.CompileAndLoad("/bad.qn", "var a = 1\nvar = 2"));
        Assert.True(e.IsCompileError);
        Assert.Equal(2, e.Line);
        Assert.Contains("/bad.qn:2", e.Message);
    }

    [Fact]
    public void A_program_defined_by_the_host_with_no_file_loads_empty()
    {
        var vm = NewMachine();
        HostFixture.Attach(vm);
        // Attach defines a class at this path but adds no source for it, unlike the Vector3 path,
        // so the load must succeed from the definition alone.
        var p = vm.LoadProgram("/wrapper/W_Counter.qn");
        Assert.Equal(ValueTag.Object, p.Tag);
    }
}
