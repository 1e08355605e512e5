/*
 * Simulates the script library in memory, so that the runtime can be tested without native code.
 * Values live in numbered cells; pushing adds a cell and puts its number on a stack, which qn_call
 * and qn_pop_stack take from. The host registers three callbacks, and tests fire them through the
 * Invoke methods to play the script's side. Result codes and programs are set by a test before it
 * acts, and the recorded calls are read afterwards. All state is static, so Reset has to run
 * before each test and tests using it cannot run in parallel.
 */
using toqn.api;

namespace ToQn.Runtime.Tests.Fakes;

/// <summary>
/// A recording stand-in for the script library: the same public static entry points as the library's
/// exports, bound through the ordinary loader. Programs and functions are set up by the tests; every call is
/// recorded in <see cref="Calls"/>.
/// </summary>
public static unsafe class FakeToqn
{
    /// <summary>
    /// The fixed cell for results; Reset has to fill index 1 for it to exist.
    /// </summary>
    public const nint ReturnCell = 1;

    /// <summary>
    /// A cell pointer is an index into this list. Popping the stack removes no cell, so a number
    /// stays valid until Reset.
    /// </summary>
    static readonly List<FakeValue?> Cells = new();
    /// <summary>
    /// Holds cell numbers, not values, with the top of the stack at the end.
    /// </summary>
    static readonly List<nint> PushedCells = new();
    /// <summary>
    /// Native text copies handed to the host; this class owns them and frees them in Reset.
    /// </summary>
    static readonly List<nint> Texts = new();
    static readonly Dictionary<nint, FakeProgram> Programs = new();
    static readonly Dictionary<nint, (string Name, FakeScriptBody? Body)> Functions = new();
    /// <summary>
    /// Cells of the entry call now running, first argument first; qn_argument reads from here.
    /// </summary>
    static List<nint> s_args = new();
    /// <summary>
    /// One counter serves programs and functions, so their handles never coincide between two
    /// resets.
    /// </summary>
    static nint s_nextHandle;
    static delegate* managed<long, void> s_destruct;
    static delegate* managed<void> s_throw;
    static delegate* managed<int, long, short, int> s_entry;

    public static List<string> Calls { get; } = new();

    public static List<string> Traces { get; } = new();

    public static List<FakeValue> HostPushes { get; } = new();

    public static string?[]? InitialArgs { get; private set; }

    public static bool InitialVectorTerminated { get; private set; }

    public static int InitialCode { get; set; }

    public static int FinishCode { get; set; }

    public static int MainCode { get; set; }

    public static string? LastError { get; set; }

    public static Action? OnMain { get; set; }

    /// <summary>
    /// True only when all three callbacks are set, so a partly finished registration reads as
    /// false.
    /// </summary>
    public static bool CallbacksRegistered => s_destruct != null && s_throw != null && s_entry != null;

    /// <summary>
    /// Returns the static state to its starting values. A new static member needs a line here, or
    /// its value leaks into the next test.
    /// </summary>
    public static void Reset()
    {
        // The copies are freed before the list is cleared, since it holds the only record of them.
        // Text pointers obtained earlier are invalid from here on.
        foreach (nint text in Texts)
        {
            Utf8Text.Free((byte*)text);
        }
        Texts.Clear();
        CopiesHeldAtBindType.Clear();
        Cells.Clear();
        // Index 0 stays null so that cell 0 acts as the null pointer, and the nil after it lands
        // at index 1, which is ReturnCell. Swapping these two lines would break both.
        Cells.Add(null);
        Cells.Add(FakeValue.Nil);
        PushedCells.Clear();
        Programs.Clear();
        Functions.Clear();
        s_args = new List<nint>();
        s_nextHandle = 4000;
        s_destruct = null;
        s_throw = null;
        s_entry = null;
        Calls.Clear();
        Traces.Clear();
        HostPushes.Clear();
        InitialArgs = null;
        InitialVectorTerminated = false;
        InitialCode = 0;
        FinishCode = 0;
        MainCode = 0;
        LastError = null;
        OnMain = null;
        SetRefCode = 0;
        ConstructorCode = 0;
        MemberCode = 0;
        DefineClassCode = 0;
        FinalizeClassCode = 0;
        DefineEnumCode = 0;
        BindTypeCode = 0;
        NextEnumId = 1;
    }

    /// <summary>A program whose static object has the given functions (a null body answers 0 with nil).</summary>
    public static FakeProgram AddProgram(string path, params (string Name, FakeScriptBody? Body)[] functions)
    {
        // The program takes its handle before its functions do: after a reset, a program with two
        // functions gets 4000 and the functions 4001 and 4002.
        var program = new FakeProgram(path, s_nextHandle++);
        foreach ((string name, FakeScriptBody? body) in functions)
        {
            // A repeated name replaces the earlier handle in the program, while the earlier
            // function can still be called by its handle.
            program.Functions[name] = AddFunction(name, body);
        }
        Programs[program.Handle] = program;
        return program;
    }

    /// <summary>
    /// Also usable without a program, for a function that a test passes around by handle only.
    /// </summary>
    public static nint AddFunction(string name, FakeScriptBody? body)
    {
        nint handle = s_nextHandle++;
        Functions[handle] = (name, body);
        return handle;
    }

    /// <summary>
    /// A script call of a bound host member: runs the host's entry callback with the given arguments at indexes
    /// 1 and up, then drops what the host pushed, as the library does after every host call.
    /// </summary>
    public static int InvokeEntry(int funcId, long objId, params FakeValue[] args)
    {
        // Saved because entry calls can nest: the host may call a script body that invokes the
        // host again, and the outer call must find its own arguments afterwards.
        List<nint> saved = s_args;
        int stackDepth = PushedCells.Count;
        // Arguments get cells but are not pushed, so the stack holds only what the host pushes
        // itself.
        s_args = args.Select(NewCell).ToList();
        try
        {
            // The entry callback must be registered by now; there is no check for a null pointer.
            return s_entry(funcId, objId, (short)args.Length);
        }
        finally
        {
            s_args = saved;
            // Runs even when the callback throws. With a depth of 2 before and 5 after, it removes
            // the three numbers at indexes 2 to 4.
            PushedCells.RemoveRange(stackDepth, PushedCells.Count - stackDepth);
        }
    }

    public static void InvokeDestruct(long id) => s_destruct(id);

    public static void InvokeThrow() => s_throw();

    /// <summary>
    /// Throws for cell 0 and for a number outside the list, so a bad pointer from the host shows up
    /// as an exception in the test.
    /// </summary>
    public static FakeValue Cell(nint cell) => Cells[(int)cell] ?? throw new InvalidOperationException("null cell");

    public static FakeValue Returned => Cell(ReturnCell);

    /// <summary>The values pushed and not yet consumed, bottom first.</summary>
    public static IReadOnlyList<FakeValue> Stack => PushedCells.Select(Cell).ToList();

    /// <summary>
    /// Returns the index of the value just added; the first new cell after a reset is 2.
    /// </summary>
    static nint NewCell(FakeValue value)
    {
        Cells.Add(value);
        return Cells.Count - 1;
    }

    /// <summary>
    /// Each push is logged twice: as a value in HostPushes and as text in Calls, where the integer
    /// 5 reads "push int:5".
    /// </summary>
    static nint Push(FakeValue value)
    {
        nint cell = NewCell(value);
        PushedCells.Add(cell);
        HostPushes.Add(value);
        Record("push " + value);
        return cell;
    }

    static void Record(string call) => Calls.Add(call);

    /// <summary>
    /// Keeps the copy alive after the call returns, because the host reads the text later. A null
    /// copy is passed on and not tracked.
    /// </summary>
    static byte* KeepText(string? text)
    {
        byte* copy = Utf8Text.Copy(text);
        if (copy != null)
        {
            Texts.Add((nint)copy);
        }
        return copy;
    }

    static string? Text(byte* text) => Utf8Text.Read(text);

    public static int qn_initial(short argc, byte** argn)
    {
        Record($"qn_initial {argc}");
        if (argn != null)
        {
            // Decoded at once, as the vector belongs to the caller. A null vector leaves
            // InitialArgs null, which tells it apart from an empty list.
            InitialArgs = Enumerable.Range(0, argc).Select(i => Text(argn[i])).ToArray();
            // Reads one slot past the arguments, so the caller has to allocate argc + 1 pointers.
            InitialVectorTerminated = argn[argc] == null;
        }
        return InitialCode;
    }

    public static int qn_finish()
    {
        Record("qn_finish");
        return FinishCode;
    }

    public static int qn_main(int max_time)
    {
        Record($"qn_main {max_time}");
        // Lets a test run code while the host is still inside qn_main.
        OnMain?.Invoke();
        return MainCode;
    }

    /// <summary>
    /// An unknown handle is no error here: it is logged as "#" with its number, and answers 0 with
    /// nil like a null body.
    /// </summary>
    public static int qn_call(nint func, short argn)
    {
        (string name, FakeScriptBody? body) = Functions.TryGetValue(func, out var f) ? f : ($"#{func}", null);
        Record($"qn_call {name} {argn}");
        var args = new List<FakeValue>();
        for (int i = 0; i < argn; i++)
        {
            // Taken from the top, so the host must push the last parameter first: pushing b and
            // then a gives Args [a, b].
            args.Add(Cell(PushedCells[^1]));
            PushedCells.RemoveAt(PushedCells.Count - 1);
        }
        var call = new FakeCall(name, args);
        // The arguments are already off the stack, so a body that calls back into the host starts
        // from the depth below them.
        int code = body?.Invoke(call) ?? 0;
        if (code == 0)
        {
            // Only a call that answers 0 writes the return cell; after an error it keeps its
            // previous value.
            Cells[(int)ReturnCell] = call.Result;
        }
        return code;
    }

    /// <summary>
    /// Writes the function into the cell the caller names, not into the return cell by itself. An
    /// unknown program or name leaves that cell unchanged and answers an error code.
    /// </summary>
    public static int qn_make_function(nint id, byte* func_name, nint stkId)
    {
        string name = Text(func_name)!;
        Record($"qn_make_function {name}");
        if (Programs.TryGetValue(id, out FakeProgram? program) && program.Functions.TryGetValue(name, out nint handle))
        {
            Cells[(int)stkId] = FakeValue.Function(handle);
            return 0;
        }
        return (int)ToQnErrorCode.FUNCTION_NOT_FOUND;
    }

    public static int qn_free(nint id)
    {
        Record($"qn_free {id}");
        return 0;
    }

    public static void qn_register_kiln_destruct_func(delegate* managed<long, void> func)
    {
        Record("qn_register_kiln_destruct_func");
        s_destruct = func;
    }

    public static void qn_register_kiln_throw_func(delegate* managed<void> func)
    {
        Record("qn_register_kiln_throw_func");
        s_throw = func;
    }

    public static void qn_register_kiln_entry_func(delegate* managed<int, long, short, int> func)
    {
        Record("qn_register_kiln_entry_func");
        s_entry = func;
    }

    public static int qn_compile_program(byte* path, byte* content)
    {
        Record($"qn_compile_program {Text(path)} {Text(content)}");
        return 0;
    }

    public static int qn_load_static(byte* path, int has_para)
    {
        string text = Text(path)!;
        Record($"qn_load_static {text} {has_para}");
        // Compares the path exactly, so the host must pass the same spelling the test gave to
        // AddProgram.
        FakeProgram? program = Programs.Values.FirstOrDefault(p => p.Path == text);
        if (program == null)
        {
            return (int)ToQnErrorCode.ILLEGAl_PROGRAM_NAME;
        }
        if (program.LoadCode == 0)
        {
            // The static object is left in the return cell only when the load succeeds; its handle
            // is the id that qn_make_function expects.
            Cells[(int)ReturnCell] = FakeValue.Object(program.Handle);
        }
        return program.LoadCode;
    }

    public static byte* qn_get_last_error()
    {
        Record("qn_get_last_error");
        return KeepText(LastError);
    }

    public static int qn_trace_kiln_last_error(byte* msg)
    {
        string? text = Text(msg);
        Record($"qn_trace_kiln_last_error {text}");
        // A null message becomes visible text, so the list shows that a trace took place.
        Traces.Add(text ?? "<null>");
        return 0;
    }

    /// <summary>
    /// Indexes start at 1: index 1 reads s_args[0], while 0 or one past the count answers the null
    /// cell instead of throwing.
    /// </summary>
    public static nint qn_argument(short index) => index >= 1 && index <= s_args.Count ? s_args[index - 1] : 0;

    public static nint qn_push_nil() => Push(FakeValue.Nil);

    /// <summary>
    /// An enumeration is an integer whose Text carries the enum id, so value 5 of enum 3 prints as
    /// "enum3:5" and differs from the plain integer 5.
    /// </summary>
    public static nint qn_push_enum(long enum_val, short enum_id) =>
        Push(new FakeValue((long)ToQnValueType.INTEGER, Int: enum_val, Text: $"enum{enum_id}"));

    public static nint qn_push_int(long x) => Push(FakeValue.Integer(x));

    public static nint qn_push_bool(int x) => Push(new FakeValue((long)ToQnValueType.BOOL, Int: x));

    public static nint qn_push_real(double x) => Push(FakeValue.Real64(x));

    public static nint qn_push_string(byte* x) => Push(FakeValue.String(Text(x)!));

    public static nint qn_push_function(nint id) => Push(FakeValue.Function(id));

    public static nint qn_push_object(nint id) => Push(FakeValue.Object(id));

    public static nint qn_push_kiln_object(long id, int type_id) => Push(FakeValue.KilnObject(id, type_id));

    public static long qn_get_int(nint val) => Cell(val).Int;

    public static double qn_get_real(nint val) => Cell(val).Real;

    public static byte* qn_get_string(nint val) => KeepText(Cell(val).Text);

    /// <summary>
    /// The type is checked because functions and objects share the Handle field; without it an
    /// object would pass for a function.
    /// </summary>
    public static nint qn_get_function(nint val) =>
        Cell(val).Type == (long)ToQnValueType.FUNCTION ? Cell(val).Handle : 0;

    public static nint qn_get_object(nint val) =>
        Cell(val).Type == (long)ToQnValueType.VHANDLE ? Cell(val).Handle : 0;

    public static long qn_get_kiln_object(nint val) => Cell(val).Int;

    /// <summary>
    /// Returns the whole type word, which for a kiln object also holds the class id in its low 16
    /// bits.
    /// </summary>
    public static long qn_get_type(nint val) => Cell(val).Type;

    public static nint qn_get_ret() => ReturnCell;

    public static void qn_pop_stack(int size)
    {
        Record($"qn_pop_stack {size}");
        // Takes the top entries only; a size above the current depth throws.
        PushedCells.RemoveRange(PushedCells.Count - size, size);
    }

    public static int qn_create_console()
    {
        Record("qn_create_console");
        return default;
    }

    public static int qn_free_console()
    {
        Record("qn_free_console");
        return default;
    }

    /// <summary>The value a ref argument refers to is pushed; its cell is the answer.</summary>
    public static nint qn_get_ref_val_ptr(nint val)
    {
        Record("qn_get_ref_val_ptr");
        // The argument's Int is the number of the cell it refers to. The value is pushed into a
        // new cell, so writing to that cell does not change the target.
        return Push(Cells[(int)Cell(val).Int] ?? FakeValue.Nil);
    }

    /// <summary>What <c>qn_set_ref_val</c> answers; 0 stores the value pushed last into the referred cell.</summary>
    public static int SetRefCode { get; set; }

    public static int qn_set_ref_val(nint val)
    {
        Record("qn_set_ref_val");
        if (SetRefCode == 0)
        {
            // Reads the top of the stack without removing it; the host still has to pop it.
            Cells[(int)Cell(val).Int] = Cell(PushedCells[^1]);
        }
        return SetRefCode;
    }

    /// <summary>An out or ref argument whose value lives in a cell of its own; the value's cell is returned too.</summary>
    public static (FakeValue Argument, nint Target) RefArgument(int kind, int typeId, FakeValue value)
    {
        nint target = NewCell(value);
        // The kind sits above the low 16 bits and the type id within them: kind 1 with type id 5
        // gives 65536 + 5 = 65541. Int holds the target's cell number.
        return (new FakeValue(((long)kind << 16) | (ushort)typeId, Int: target), target);
    }

    public static long qn_get_array_size(nint id)
    {
        Record("qn_get_array_size");
        // A value without elements, such as an integer, answers 0.
        return Cell(id).Items?.Count ?? 0;
    }

    public static int BindTypeCode { get; set; }

    public static int qn_bind_type(int id, byte* prog_name, byte* class_name)
    {
        Record($"qn_bind_type {id} {Text(prog_name)} {Text(class_name)}");
        // Counted during the call, while the caller's text arguments still have to be allocated; a
        // growing number over several calls would show copies piling up.
        CopiesHeldAtBindType.Add(Utf8Text.UnfreedOnThisThread);
        return BindTypeCode;
    }

    /// <summary>How many host text copies were unfreed on the calling thread during each qn_bind_type.</summary>
    public static List<int> CopiesHeldAtBindType { get; } = [];

    public static int DefineEnumCode { get; set; }

    /// <summary>The id the next enumeration defined receives, left in the return cell.</summary>
    public static int NextEnumId { get; set; }

    public static int qn_define_enum(byte* prog_name, byte* enum_name, nint funcs)
    {
        Record($"qn_define_enum {Text(prog_name)} {Text(enum_name)} {Cell(funcs).Entries?.Count}");
        if (DefineEnumCode == 0)
        {
            // Ids count up from 1 after a reset, and a failed definition uses none.
            Cells[(int)ReturnCell] = FakeValue.Integer(NextEnumId++);
        }
        return DefineEnumCode;
    }

    public static int DefineClassCode { get; set; }

    public static int FinalizeClassCode { get; set; }

    /// <summary>
    /// Only logs the definition and answers the preset code; no class is stored, and the return
    /// cell is left alone.
    /// </summary>
    public static int qn_define_class(int id, byte* prog_name, byte* cls_name, int baseId, nint funcs)
    {
        Record($"qn_define_class {id} {Text(prog_name)} {Text(cls_name)} {baseId}");
        return DefineClassCode;
    }

    public static int MemberCode { get; set; }

    public static int qn_make_kiln_class_function(int id, byte* func_name, int index, nint ret, int is_static)
    {
        Record($"qn_make_kiln_class_function {id} {Text(func_name)} {index} {is_static}");
        return MemberCode;
    }

    public static int ConstructorCode { get; set; }

    public static int qn_make_kiln_class_constructor_function(int id, int index, nint ret)
    {
        Record($"qn_make_kiln_class_constructor_function {id} {index}");
        return ConstructorCode;
    }

    public static int qn_finalize_class_define(int id, nint funcs)
    {
        Record("qn_finalize_class_define");
        return FinalizeClassCode;
    }

    /// <summary>
    /// Filled with nil up front, so qn_array_set can assign indexes 0 to len - 1 in any order.
    /// </summary>
    public static nint qn_push_array(long len) => Push(FakeValue.Array(Enumerable.Repeat(FakeValue.Nil, (int)len).ToArray()));

    public static void qn_array_set(nint arr, nint val, long sub_index)
    {
        Record($"qn_array_set {sub_index} {Cell(val)}");
        // Replaces an existing element and never extends the array. Overwriting the val cell later
        // does not change the element.
        Cell(arr).Items![(int)sub_index] = Cell(val);
    }

    public static void qn_array_get(nint arr, nint val, long sub_index)
    {
        Record($"qn_array_get {sub_index}");
        // The element goes into a cell the caller supplies; nothing is pushed.
        Cells[(int)val] = Cell(arr).Items![(int)sub_index];
    }

    /// <summary>
    /// The size is kept in Int for tests to see; the map itself starts empty whatever the size.
    /// </summary>
    public static nint qn_push_map(int size) =>
        Push(new FakeValue((long)ToQnValueType.MAPPING, Int: size) { Entries = new Dictionary<string, FakeValue>() });

    public static void qn_map_set(nint id, nint key, nint val)
    {
        Record($"qn_map_set {Cell(key)} {Cell(val)}");
        // The text key includes the type, so integer 1 ("int:1") and string 1 ("string:1") stay
        // separate entries. Setting a key again replaces its value.
        Cell(id).Entries![Cell(key).ToString()] = Cell(val);
    }

    /// <summary>
    /// Overwrites a cell that already exists, unlike Push, which adds one; the stack stays as it
    /// is.
    /// </summary>
    static void Store(nint id, string call, FakeValue value)
    {
        Record($"{call} {value}");
        Cells[(int)id] = value;
    }

    public static void qn_set_nil(nint id) => Store(id, "qn_set_nil", FakeValue.Nil);

    public static void qn_set_enum(nint id, long enum_val, short enum_id) =>
        Store(id, "qn_set_enum", new FakeValue((long)ToQnValueType.INTEGER, Int: enum_val, Text: $"enum{enum_id}"));

    public static void qn_set_bool(nint id, long val) => Store(id, "qn_set_bool", new FakeValue((long)ToQnValueType.BOOL, Int: val));

    public static void qn_set_int(nint id, long val) => Store(id, "qn_set_int", FakeValue.Integer(val));

    public static void qn_set_real(nint id, double val) => Store(id, "qn_set_real", FakeValue.Real64(val));

    public static void qn_set_string(nint id, byte* val) => Store(id, "qn_set_string", FakeValue.String(Text(val)!));

    public static void qn_set_kiln_object(nint val, long kiln_id, int type_id) =>
        Store(val, "qn_set_kiln_object", FakeValue.KilnObject(kiln_id, type_id));

    public static void qn_set_vector4(nint val, double x, double y, double z, double w) =>
        Store(val, "qn_set_vector4", FakeValue.Struct(ToQnValueType.Vector4, x, y, z, w));

    public static void qn_set_vector3(nint val, double x, double y, double z) =>
        Store(val, "qn_set_vector3", FakeValue.Struct(ToQnValueType.Vector3, x, y, z));

    /// <summary>
    /// The whole numbers are widened to double for storage, which is exact up to 2^53.
    /// </summary>
    public static void qn_set_vector3_int(nint val, long x, long y, long z) =>
        Store(val, "qn_set_vector3_int", FakeValue.Struct(ToQnValueType.Vector3Int, x, y, z));

    public static void qn_set_vector2(nint val, double x, double y) =>
        Store(val, "qn_set_vector2", FakeValue.Struct(ToQnValueType.Vector2, x, y));

    public static void qn_set_vector2_int(nint val, long x, long y) =>
        Store(val, "qn_set_vector2_int", FakeValue.Struct(ToQnValueType.Vector2Int, x, y));

    public static void qn_set_color(nint val, double r, double g, double b, double a) =>
        Store(val, "qn_set_color", FakeValue.Struct(ToQnValueType.Color, r, g, b, a));

    public static void qn_set_quaternion(nint val, double x, double y, double z, double w) =>
        Store(val, "qn_set_quaternion", FakeValue.Struct(ToQnValueType.Quaternion, x, y, z, w));

    public static nint qn_push_vector4(double x, double y, double z, double w) =>
        Push(FakeValue.Struct(ToQnValueType.Vector4, x, y, z, w));

    public static nint qn_push_vector3(double x, double y, double z) => Push(FakeValue.Struct(ToQnValueType.Vector3, x, y, z));

    public static nint qn_push_vector3_int(long x, long y, long z) => Push(FakeValue.Struct(ToQnValueType.Vector3Int, x, y, z));

    public static nint qn_push_vector2(double x, double y) => Push(FakeValue.Struct(ToQnValueType.Vector2, x, y));

    public static nint qn_push_vector2_int(long x, long y) => Push(FakeValue.Struct(ToQnValueType.Vector2Int, x, y));

    public static nint qn_push_color(double r, double g, double b, double a) =>
        Push(FakeValue.Struct(ToQnValueType.Color, r, g, b, a));

    public static nint qn_push_quaternion(double x, double y, double z, double w) =>
        Push(FakeValue.Struct(ToQnValueType.Quaternion, x, y, z, w));

    public static void qn_get_vector4(nint val, double* x, double* y, double* z, double* w) => Components(val, x, y, z, w);

    public static void qn_get_vector3(nint val, double* x, double* y, double* z) => Components(val, x, y, z, null);

    public static void qn_get_vector3_int(nint val, long* x, long* y, long* z)
    {
        // A cell without components reads as zeros; otherwise the cast cuts off any fraction.
        double[] c = Cell(val).Components ?? [0, 0, 0];
        (*x, *y, *z) = ((long)c[0], (long)c[1], (long)c[2]);
    }

    public static void qn_get_vector2(nint val, double* x, double* y) => Components(val, x, y, null, null);

    public static void qn_get_vector2_int(nint val, long* x, long* y)
    {
        double[] c = Cell(val).Components ?? [0, 0];
        (*x, *y) = ((long)c[0], (long)c[1]);
    }

    public static void qn_get_color(nint val, double* x, double* y, double* z, double* w) => Components(val, x, y, z, w);

    public static void qn_get_quaternion(nint val, double* x, double* y, double* z, double* w) => Components(val, x, y, z, w);

    /// <summary>
    /// Serves the structs of doubles with two to four components: a null z or w means the caller's
    /// struct has no such field. The cell needs a component for each pointer given, or the array
    /// access throws.
    /// </summary>
    static void Components(nint val, double* x, double* y, double* z, double* w)
    {
        double[] c = Cell(val).Components ?? [0, 0, 0, 0];
        *x = c[0];
        *y = c[1];
        if (z != null)
        {
            *z = c[2];
        }
        if (w != null)
        {
            *w = c[3];
        }
    }
}
