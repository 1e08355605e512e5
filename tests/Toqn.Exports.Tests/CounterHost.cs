/*
 * Sets up both halves of a host class for the tests: its definition in the library and its
 * behaviour in the host. Register clears the shared state, defines Counter and the enum Mode, then
 * fills the slot tables of TestHost with lambdas under the numbers it registered. A script call of
 * a member reaches its lambda by slot number; the lambda reads argument cells, pushes a result and
 * returns a result code. Program names Counter and Mode, so the library has to be started and
 * Register run before that text is used.
 */
using E = Toqn.Exports;

namespace Toqn.Conformance;

/// <summary>
/// A host class "Counter" (class id 200) registered as the host's registration routine does it, with its
/// host objects kept by id from 5000 up, and a program of script functions that use it.
/// </summary>
internal static unsafe class CounterHost
{
    public const int ClassId = 200;
    /// <summary>
    /// The number given to Qn.AddFunction has to be the index under which Register stores the
    /// lambda. ClearRef is registered as no member: the script function clear reaches slot 4
    /// directly through host_static.
    /// </summary>
    public const int Sum = 20, Add = 21, Ctor = 22, GetValue = 23, SetValue = 24, AddChanged = 25, RemoveChanged = 26,
        Fail = 27, Apply = 28, TryParse = 29, Twice = 30, Nothing = 31, TakeMode = 32, Odd = 33, Fire = 34, BadWrite = 35, ClearRef = 4;

    public static readonly Dictionary<long, long> Values = [];
    public static readonly Dictionary<long, List<nint>> Handlers = [];
    /// <summary>
    /// Lambdas that call Record add one entry per call, so a test finds the latest one at
    /// ArgumentWords[^1].
    /// </summary>
    public static readonly List<long[]> ArgumentWords = [];
    public static short EnumId;
    static long s_nextId = 5000;

    public const string Program = """
        fn sum(a, b) { return Counter.Sum(a, b) }
        fn make(n) { return Counter(n) }
        fn add(c, n) { return c.Add(n) }
        fn value(c) { return c.Value }
        fn set_value(c, v) { c.Value = v; return c.Value }
        fn nothing() { return Counter.Nothing() }
        fn fail(x) { return Counter.Fail(x) }
        fn odd() { return Counter.Odd() }
        fn apply(f, x) { return Counter.Apply(f, x) }
        fn try_parse(s) { var n = 3; var ok = Counter.TryParse(s, out n); return [ok, n] }
        fn twice(v) { Counter.Twice(ref v); return v }
        fn subscribe(c, f) { c.Changed += f }
        fn unsubscribe(c, f) { c.Changed -= f }
        fn fire(c) { c.Fire() }
        fn take_mode() { return Counter.TakeMode(Mode.Blink) }
        fn mode_on(m) { return m == Mode.On }
        fn bad_write() { return Counter.BadWrite() }
        fn clear(h) { return host_static(4, h) }
        fn catch_fail(x) { try { Counter.Fail(x) } catch e { return "caught: " + str(e) } }
        """;

    public static void Register()
    {
        // These fields are static and outlive a test. Resetting them makes the first counter after
        // each registration get id 5000.
        Values.Clear();
        s_nextId = 5000;
        Handlers.Clear();
        ArgumentWords.Clear();
        nint map = E.qn_push_map(12);
        Assert.Equal(Qn.OK, Qn.DefineClass(ClassId, "/wrapper/W_Counter.qn", "Counter", -1, map));
        E.qn_make_kiln_class_constructor_function(ClassId, Ctor, map);
        Assert.Equal(Qn.OK, Qn.AddFunction(ClassId, "Sum", Sum, map, isStatic: true));
        Assert.Equal(Qn.OK, Qn.AddFunction(ClassId, "Add", Add, map, isStatic: false));
        Assert.Equal(Qn.OK, Qn.AddFunction(ClassId, "get_Value", GetValue, map, isStatic: false));
        Assert.Equal(Qn.OK, Qn.AddFunction(ClassId, "set_Value", SetValue, map, isStatic: false));
        Assert.Equal(Qn.OK, Qn.AddFunction(ClassId, "add_Changed", AddChanged, map, isStatic: false));
        Assert.Equal(Qn.OK, Qn.AddFunction(ClassId, "remove_Changed", RemoveChanged, map, isStatic: false));
        Assert.Equal(Qn.OK, Qn.AddFunction(ClassId, "Fire", Fire, map, isStatic: false));
        foreach (var (name, slot) in new[] { ("Fail", Fail), ("Apply", Apply), ("TryParse", TryParse), ("Twice", Twice), ("Nothing", Nothing), ("TakeMode", TakeMode), ("Odd", Odd), ("BadWrite", BadWrite) })
            Assert.Equal(Qn.OK, Qn.AddFunction(ClassId, name, slot, map, isStatic: true));
        E.qn_finalize_class_define(ClassId, map);
        // Eight members, counting the constructor, are added one by one and eight more by the
        // loop, which makes 16. The 12 given to qn_push_map is therefore no upper limit.
        Assert.Equal(16, E.qn_get_array_size(map));
        E.qn_pop_stack(1);

        nint members = E.qn_push_map(3);
        nint key = E.qn_push_nil();
        nint value = E.qn_push_nil();
        // One key cell and one value cell serve the three pairs, because qn_map_set stores what
        // they hold at that moment.
        foreach (var (name, number) in new[] { ("Off", 0L), ("On", 1L), ("Blink", 5L) })
        {
            Qn.SetString(key, name);
            E.qn_set_int(value, number);
            E.qn_map_set(members, key, value);
        }
        Assert.Equal(Qn.OK, Qn.DefineEnum("/wrapper/W_Mode.qn", "Mode", members));
        E.qn_pop_stack(3);
        // The id is in the return cell, not on the stack, so it can still be read after the three
        // cells are popped.
        EnumId = (short)E.qn_get_int(E.qn_get_ret());

        var s = TestHost.StaticSlots;
        var i = TestHost.InstanceSlots;
        s[Sum] = argc =>
        {
            Record(argc);
            E.qn_push_int(E.qn_get_int(Qn.StaticArg(0)) + E.qn_get_int(Qn.StaticArg(1)));
            return 1;
        };
        // A constructor sits in the static table but finds the class in cell 1. Its first argument
        // is therefore read with InstanceArg, and argc + 1 cells are recorded. The integer pushed
        // becomes the id of the new proxy.
        s[Ctor] = argc =>
        {
            Record(argc + 1);
            long id = s_nextId++;
            Values[id] = E.qn_get_int(Qn.InstanceArg(0));
            E.qn_push_int(id);
            return 1;
        };
        i[Add] = (obj, argc) =>
        {
            Record(argc + 1);
            Values[obj] += E.qn_get_int(Qn.InstanceArg(0));
            E.qn_push_int(Values[obj]);
            return 1;
        };
        i[GetValue] = (obj, argc) =>
        {
            E.qn_push_int(Values[obj]);
            return 1;
        };
        i[SetValue] = (obj, argc) =>
        {
            Values[obj] = E.qn_get_int(Qn.InstanceArg(0));
            return 0;
        };
        i[AddChanged] = (obj, argc) =>
        {
            (Handlers.TryGetValue(obj, out var list) ? list : Handlers[obj] = []).Add(E.qn_get_function(Qn.InstanceArg(0)));
            return 0;
        };
        // Removal matches by handle, which works because the same live function gives the same
        // handle. The counter needs an earlier subscription, since the indexer throws for an id
        // without a list; an emptied list stays in Handlers.
        i[RemoveChanged] = (obj, argc) =>
        {
            Handlers[obj].Remove(E.qn_get_function(Qn.InstanceArg(0)));
            return 0;
        };
        i[Fire] = (obj, argc) =>
        {
            // A counter without a list calls nothing. The first handler that fails ends the loop,
            // and -10008 hands its error on to the script.
            foreach (nint handler in Handlers.GetValueOrDefault(obj) ?? [])
            {
                E.qn_push_int(Values[obj]);
                if (E.qn_call(handler, 1) != Qn.OK) return -10008;
            }
            return 0;
        };
        s[Nothing] = argc =>
        {
            E.qn_push_int(77);   // pushed, but the result 0 says nil
            return 0;
        };
        s[Fail] = argc =>
        {
            // With the result -1, the text traced here becomes the error the script sees.
            Qn.Trace("(KilnError) host says no: " + E.qn_get_int(Qn.StaticArg(0)));
            return -1;
        };
        s[Odd] = argc => 7;
        s[Apply] = argc =>
        {
            nint f = E.qn_get_function(Qn.StaticArg(0));
            long x = E.qn_get_int(Qn.StaticArg(1));
            E.qn_push_int(x);
            if (E.qn_call(f, 1) != Qn.OK) return -10008;
            long r = E.qn_get_int(E.qn_get_ret());
            // Adding 1 shows that the value came through this lambda: times3(5) gives 15, and
            // apply returns 16.
            E.qn_push_int(r + 1);
            return 1;
        };
        s[TryParse] = argc =>
        {
            Record(argc);
            string? text = Qn.GetString(Qn.StaticArg(0));
            bool ok = long.TryParse(text, out long n);
            // The bool is pushed first and so becomes the result, while qn_set_ref_val stores the
            // number pushed last. Text that doesn't parse, or null, gives false and stores 0,
            // replacing the script's 3.
            E.qn_push_bool(ok ? 1 : 0);
            E.qn_push_int(n);
            if (E.qn_set_ref_val(Qn.StaticArg(1)) != Qn.OK) return -10008;
            return 1;
        };
        s[Twice] = argc =>
        {
            Record(argc);
            nint current = E.qn_get_ref_val_ptr(Qn.StaticArg(0));
            long v = E.qn_get_int(current);
            // The current value is read before its cell is popped. The doubled value goes back
            // through the ref argument, so success returns 0 and leaves no result.
            E.qn_pop_stack(1);
            E.qn_push_int(v * 2);
            return E.qn_set_ref_val(Qn.StaticArg(0)) == Qn.OK ? 0 : -10008;
        };
        s[TakeMode] = argc =>
        {
            Record(argc);
            // Mode.Blink arrives as 5 and is answered with enum value 1, which is Mode.On. Other
            // numbers give 0, Mode.Off.
            E.qn_push_enum(E.qn_get_int(Qn.StaticArg(0)) == 5 ? 1 : 0, EnumId);
            return 1;
        };
        s[BadWrite] = argc =>
        {
            // The script passes no arguments, so no cell exists at this position and the write
            // raises through the throw callback.
            E.qn_set_int(Qn.StaticArg(3), 1);
            return 0;
        };
        s[ClearRef] = argc => 0;
    }

    /// <summary>The type words of argument cells 1 to <paramref name="count"/> of the host call in progress.</summary>
    static void Record(int count)
    {
        var words = new long[count];
        // qn_argument counts from 1. Constructors and instance members pass argc + 1, because argc
        // leaves out the class or receiver in cell 1.
        for (int k = 0; k < count; k++) words[k] = E.qn_get_type(E.qn_argument((short)(k + 1)));
        ArgumentWords.Add(words);
    }
}
