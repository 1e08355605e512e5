/*
 * Exercises starting, stepping and stopping the VM through its exported entry points, along with
 * program loading, start options and the console. Tests begin with a started VM; those that need
 * another state call qn_finish first and start again themselves. Outcomes are integer codes, while
 * values come back in the return cell from qn_get_ret, so a result has to be read before another
 * call replaces it. The Qn helpers carry the texts and own their unmanaged copies.
 */
namespace Toqn.Conformance;

public sealed unsafe class LifecycleTests : ExportsTest
{
    [Fact]
    public void Finish_before_any_start_returns_0_and_codes_report_the_stopped_vm()
    {
        // The first call stops the VM that is running on entry; the second shows that stopping a
        // stopped VM gives OK too.
        Assert.Equal(Qn.OK, Toqn.Exports.qn_finish());
        Assert.Equal(Qn.OK, Toqn.Exports.qn_finish());
        Assert.Equal(-3006, Toqn.Exports.qn_main(16));
        Assert.Equal(-3006, Qn.Load("/a.qn"));
        Assert.Equal(-3006, Toqn.Exports.qn_call(1, 0));
        // Functions that return a cell or a value have no code to give, so on a stopped VM they
        // return 0; the two void calls after them only have to come back.
        Assert.Equal(0, Toqn.Exports.qn_push_int(1));
        Assert.Equal(0, Toqn.Exports.qn_get_ret());
        Assert.Equal(0, Toqn.Exports.qn_get_int(0));
        Toqn.Exports.qn_pop_stack(3);
        Toqn.Exports.qn_set_int(0, 1);
    }

    [Fact]
    public void A_second_initial_is_refused_while_started()
    {
        // No qn_finish comes first, so this start meets a running VM.
        Assert.Equal(-3005, Qn.Initial(""));
        Assert.Contains("started", Qn.LastError());
    }

    [Fact]
    public void Calls_from_another_thread_are_refused_with_NOT_IN_MAID_THREAD()
    {
        // These starting values differ from the expected results, so a thread body that did
        // nothing would fail the test.
        int main = 1, push = 1, finish = 1, trace = 1;
        bool noError = false;
        var t = new Thread(() =>
        {
            main = Toqn.Exports.qn_main(16);
            trace = Qn.Trace("from elsewhere");
            // Read on the refused thread itself: it sees no error text, so the returned code is
            // its only sign of refusal.
            noError = Toqn.Exports.qn_get_last_error() == null;
            push = (int)Toqn.Exports.qn_push_int(5);
            finish = Toqn.Exports.qn_finish();
        });
        t.Start();
        t.Join();
        Assert.Equal(-3004, main);
        Assert.Equal(0, push);
        Assert.Equal(-3004, finish);
        Assert.Equal(-3004, trace);
        Assert.True(noError);
        // The VM still steps on its own thread, so the refused qn_finish did not stop it.
        Assert.Equal(Qn.OK, Toqn.Exports.qn_main(16));
    }

    [Fact]
    public void Inside_a_host_call_another_thread_is_refused_as_outside_one()
    {
        CounterHost.Register();
        nint program = Qn.Program("/t.qn", CounterHost.Program);
        (nint Argument, long Int, long Type, nint Push, nint Ret, int Call) foreign = (1, 1, 1, 1, 1, 1);
        long before = 0, after = 0;
        // This slot runs while Qn.Call below is in progress. It reads argument 1 before and after
        // the other thread's attempts, so equal values show that those attempts left the argument
        // alone.
        TestHost.StaticSlots[CounterHost.Sum] = argc =>
        {
            nint cell = Toqn.Exports.qn_argument(1);
            before = Toqn.Exports.qn_get_int(cell);
            var t = new Thread(() => foreign = (Toqn.Exports.qn_argument(1), Toqn.Exports.qn_get_int(cell),
                Toqn.Exports.qn_get_type(cell), Toqn.Exports.qn_push_int(5), Toqn.Exports.qn_get_ret(), Toqn.Exports.qn_call(program, 0)));
            t.Start();
            // Waiting here keeps the host call open while the other thread uses its cell, and
            // guarantees that foreign is written before it is checked.
            t.Join();
            after = Toqn.Exports.qn_get_int(cell);
            Toqn.Exports.qn_push_int(before + Toqn.Exports.qn_get_int(Toqn.Exports.qn_argument(2)));
            return 1;
        };

        Assert.Equal(Qn.OK, Qn.Call(Qn.Function(program, "sum"), 40, 2));

        Assert.Equal(42, Toqn.Exports.qn_get_int(Toqn.Exports.qn_get_ret()));
        // Cells, values and types come back as 0; only qn_call returns a code, so it alone shows
        // -3004.
        Assert.Equal((0, 0L, 0L, 0, 0, -3004), foreign);
        Assert.Equal((40L, 40L), (before, after));
    }

    [Fact]
    public void Root_folder_and_archive_of_the_search_path_supply_programs_loose_files_first()
    {
        using (var zip = System.IO.Compression.ZipFile.Open(Path.Combine(Root, "build.zip"), System.IO.Compression.ZipArchiveMode.Create))
        {
            // An archive in Create mode allows one open entry at a time, so each writer is
            // disposed before the next entry is created.
            using (var w = new StreamWriter(zip.CreateEntry("boot.qn").Open())) w.Write("var where = \"archive\"");
            using (var w = new StreamWriter(zip.CreateEntry("only/packed.qn").Open())) w.Write("var where = \"packed\"");
        }
        // boot.qn exists in both places with different values, so the returned text tells which
        // copy was loaded. The restart comes after the archive is closed and the loose file
        // written, so the VM starts with both in place.
        WriteFile("boot.qn", "var where = \"loose\"\nfn get() { return where }");
        Restart();
        nint boot = Qn.LoadObject("/boot.qn");
        Assert.Equal(Qn.OK, Qn.Call(Qn.Function(boot, "get")));
        Assert.Equal("loose", Qn.GetString(Toqn.Exports.qn_get_ret()));
        Assert.Equal(Qn.OK, Qn.Load("/only/packed.qn"));
    }

    [Fact]
    public void Defines_reach_the_scripts_and_unknown_options_are_only_warned_about()
    {
        Toqn.Exports.qn_finish();
        // The last /D has no value after it and the start still gives OK, as it does with the
        // unknown option and its stray "7".
        Assert.Equal(Qn.OK, Qn.Initial("", "/r", Root, "--frobnicate", "7", "/D", "KILN_ANDROID=1", "/D", "LEVEL=easy", "/D"));
        Qn.RegisterCallbacks();
        // The two functions tell how a define is typed: KILN_ANDROID + 1 gives 2, so "1" arrived
        // as a number, while LEVEL comes back as text.
        nint p = Qn.Program("/defines.qn", "fn a() { return KILN_ANDROID + 1 }\nfn b() { return LEVEL }");
        Assert.Equal(Qn.OK, Qn.Call(Qn.Function(p, "a")));
        Assert.Equal(2, Toqn.Exports.qn_get_int(Toqn.Exports.qn_get_ret()));
        Assert.Equal(Qn.OK, Qn.Call(Qn.Function(p, "b")));
        Assert.Equal("easy", Qn.GetString(Toqn.Exports.qn_get_ret()));
    }

    [Fact]
    public void Main_runs_due_timers_and_a_failing_timer_does_not_fail_the_slice()
    {
        // Both delays are 0, so one slice runs both timers. A count of 1 shows that the first ran
        // once, and OK from qn_main that the throw stayed out of its code.
        nint p = Qn.Program("/timers.qn", "var n = 0\nafter(0, fn () { n += 1 })\nafter(0, fn () { throw \"timer broke\" })\nfn count() { return n }");
        Assert.Equal(Qn.OK, Toqn.Exports.qn_main(16));
        Assert.Equal(Qn.OK, Qn.Call(Qn.Function(p, "count")));
        Assert.Equal(1, Toqn.Exports.qn_get_int(Toqn.Exports.qn_get_ret()));
    }

    [Theory]
    [InlineData("/a/../b.qn")]
    [InlineData("/a//b.qn")]
    [InlineData("/./b.qn")]
    [InlineData("")]
    public void Program_names_with_empty_dot_or_dotdot_pieces_are_refused(string path)
    {
        // The source given to Compile is valid, so -2994 there can come only from the path.
        Assert.Equal(-2994, Qn.Load(path));
        Assert.Equal(-2994, Qn.Compile(path, "var x = 1"));
    }

    [Fact]
    public void A_missing_program_and_a_syntax_error_fail_with_the_message_as_last_error()
    {
        // A missing program and a syntax error share the code -2998, so the message has to name
        // the program that failed.
        Assert.Equal(-2998, Qn.Load("/nowhere.qn"));
        Assert.Contains("/nowhere.qn", Qn.LastError());
        Assert.Equal(-2998, Qn.Compile("/bad.qn", "fn (("));
        Assert.Contains("/bad.qn", Qn.LastError());
    }

    [Fact]
    public void A_program_loads_once_with_its_parameter_and_returns_the_same_object()
    {
        // Compiled without loading: Qn.Program would load it at once without a parameter, and the
        // 41 could then no longer reach it.
        Assert.Equal(Qn.OK, Qn.Compile("/param.qn", "var seen = param\nfn get() { return seen }"));
        Toqn.Exports.qn_push_int(41);
        Assert.Equal(Qn.OK, Qn.Load("/param.qn", hasParameter: true));
        // Taken before the second load, which writes its own result to the same return cell.
        nint first = Toqn.Exports.qn_get_object(Toqn.Exports.qn_get_ret());
        Assert.Equal(Qn.OK, Qn.Load("/param.qn"));
        Assert.Equal(first, Toqn.Exports.qn_get_object(Toqn.Exports.qn_get_ret()));
        Assert.Equal(Qn.OK, Qn.Call(Qn.Function(first, "get")));
        Assert.Equal(41, Toqn.Exports.qn_get_int(Toqn.Exports.qn_get_ret()));
        // Loading again is fine without a parameter, but passing one to a program that is already
        // loaded gives -2991.
        Assert.Equal(-2991, Qn.Load("/param.qn", hasParameter: true));
    }

    [Fact]
    public void Console_opens_and_runs_a_line_from_standard_input_at_the_next_slice()
    {
        var input = new BlockingReader();
        TextReader oldIn = Console.In;
        // Console.In is shared by the whole process, so it is replaced before the console opens
        // and restored in the finally block.
        Console.SetIn(input);
        try
        {
            nint p = Qn.Program("/console_target.qn", "var hits = 0\nfn hits_now() { return hits }");
            Assert.Equal(Qn.OK, Toqn.Exports.qn_create_console());
            input.Send("import \"/console_target.qn\" as t; t.hits = 5");
            // Taken tells only that the line has left the queue, not that it ran. The loop below
            // steps the VM until the assignment shows, with at most 200 pauses of 5 ms, about a
            // second of sleep.
            Assert.True(input.Taken.Wait(TimeSpan.FromSeconds(10)));
            for (int i = 0; i < 200 && ReadHits(p) != 5; i++)
            {
                Assert.Equal(Qn.OK, Toqn.Exports.qn_main(16));
                Thread.Sleep(5);
            }
            Assert.Equal(5, ReadHits(p));
            Assert.Equal(Qn.OK, Toqn.Exports.qn_free_console());
        }
        finally
        {
            // After a passing run this is a second call, so its result is ignored; it is needed
            // when an assertion threw before the first.
            Toqn.Exports.qn_free_console();
            // Null is a TextReader's end of input, and it wakes a reader still blocked in
            // ReadLine.
            input.Send(null);
            Console.SetIn(oldIn);
        }
    }

    /// <summary>
    /// Runs the script function on each call, so it overwrites the return cell.
    /// </summary>
    static long ReadHits(nint program)
    {
        Assert.Equal(Qn.OK, Qn.Call(Qn.Function(program, "hits_now")));
        return Toqn.Exports.qn_get_int(Toqn.Exports.qn_get_ret());
    }

    void Restart()
    {
        Toqn.Exports.qn_finish();
        Assert.Equal(Qn.OK, Start());
        Qn.RegisterCallbacks();
    }

    /// <summary>
    /// Stands in for standard input: ReadLine blocks until Send supplies a line, as it would for
    /// someone typing. Null may be queued too, and means end of input.
    /// </summary>
    sealed class BlockingReader : TextReader
    {
        readonly System.Collections.Concurrent.BlockingCollection<string?> _lines = [];
        public readonly SemaphoreSlim Taken = new(0);

        public void Send(string? line) => _lines.Add(line);

        public override string? ReadLine()
        {
            string? line = _lines.Take();
            Taken.Release();
            return line;
        }
    }
}
