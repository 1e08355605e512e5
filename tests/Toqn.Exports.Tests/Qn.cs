/*
 * Lets the tests call the raw entry points with C# strings and get codes, handles or strings back.
 * Text arguments go through WithText, which makes a copy, runs the call and frees the copy, and
 * returned texts go through Read. Program, LoadObject and Function pass their results through the
 * return cell, so they overwrite what a test left there. They also assert success, so a failed
 * step ends the test at that point.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Toqn.Conformance;

/// <summary>The entry points with host texts: UTF-8 copies made before each call and freed after it, as the
/// host's binding does, and library texts copied at once.</summary>
internal static unsafe class Qn
{
    public const int OK = 0;

    /// <summary>
    /// Decodes up to the terminating zero into a managed string, which stays usable after the
    /// library reuses its buffer. Null stays null, distinct from an empty text.
    /// </summary>
    public static string? Read(byte* text) => text == null ? null : Marshal.PtrToStringUTF8((nint)text);

    public static string? LastError() => Read(Toqn.Exports.qn_get_last_error());

    /// <summary>
    /// The pointer travels as nint because a pointer type cannot be a generic type argument of
    /// Func. The copy lives only as long as the call, so the result must not point into it.
    /// </summary>
    public static T WithText<T>(string? s, Func<nint, T> call)
    {
        byte* p = Copy(s);
        try
        {
            return call((nint)p);
        }
        finally
        {
            NativeMemory.Free(p);
        }
    }

    /// <summary>
    /// The caller owns the result and frees it with NativeMemory.Free, which accepts the null given
    /// for a null string.
    /// </summary>
    public static byte* Copy(string? s)
    {
        if (s is null) return null;
        byte[] bytes = Encoding.UTF8.GetBytes(s);
        // One byte more than the text, for the terminator: "é" is 2 bytes in UTF-8, so 3 are
        // allocated. Alloc does not clear memory, so the zero is written explicitly below.
        byte* p = (byte*)NativeMemory.Alloc((nuint)bytes.Length + 1);
        bytes.CopyTo(new Span<byte>(p, bytes.Length));
        p[bytes.Length] = 0;
        return p;
    }

    public static int Initial(params string?[] argv)
    {
        // The extra zeroed slot ends the vector with a null pointer. Zeroing also covers a Copy
        // that throws halfway, because the finally block then frees nulls for the slots not yet
        // filled.
        byte** vector = (byte**)NativeMemory.AllocZeroed((nuint)(argv.Length + 1), (nuint)sizeof(byte*));
        try
        {
            for (int i = 0; i < argv.Length; i++) vector[i] = Copy(argv[i]);
            return Toqn.Exports.qn_initial((short)argv.Length, vector);
        }
        finally
        {
            for (int i = 0; i < argv.Length; i++) NativeMemory.Free(vector[i]);
            NativeMemory.Free(vector);
        }
    }

    /// <summary>
    /// Passes the addresses of static methods, so there is no delegate to keep alive. Tests that
    /// start the VM again call this afterwards.
    /// </summary>
    public static void RegisterCallbacks()
    {
        Toqn.Exports.qn_register_kiln_destruct_func(&TestHost.Destruct);
        Toqn.Exports.qn_register_kiln_entry_func(&TestHost.Entry);
        Toqn.Exports.qn_register_kiln_throw_func(&TestHost.Throw);
    }

    /// <summary>
    /// The calls are nested so that both copies exist until the entry point returns.
    /// </summary>
    public static int Compile(string path, string source) =>
        WithText(path, p => WithText(source, s => Toqn.Exports.qn_compile_program((byte*)p, (byte*)s)));

    public static int Load(string path, bool hasParameter = false) =>
        WithText(path, p => Toqn.Exports.qn_load_static((byte*)p, hasParameter ? 1 : 0));

    /// <summary>Compiles and loads a program; its static object's handle.</summary>
    public static nint Program(string path, string source)
    {
        Assert.Equal(OK, Compile(path, source));
        Assert.Equal(OK, Load(path));
        // Load leaves the static object in the return cell; the handle is taken from there before
        // another call can replace it.
        nint handle = Toqn.Exports.qn_get_object(Toqn.Exports.qn_get_ret());
        Assert.NotEqual(0, handle);
        return handle;
    }

    /// <summary>Loads a program from the VM's sources; its static object's handle.</summary>
    public static nint LoadObject(string path)
    {
        Assert.Equal(OK, Load(path));
        return Toqn.Exports.qn_get_object(Toqn.Exports.qn_get_ret());
    }

    public static int MakeFunction(nint obj, string name, nint cell) =>
        WithText(name, n => Toqn.Exports.qn_make_function(obj, (byte*)n, cell));

    /// <summary>The handle of a function of a script object.</summary>
    public static nint Function(nint obj, string name)
    {
        // The return cell is the target of the lookup, so a test must read an earlier result
        // before looking up a function.
        Assert.Equal(OK, MakeFunction(obj, name, Toqn.Exports.qn_get_ret()));
        nint f = Toqn.Exports.qn_get_function(Toqn.Exports.qn_get_ret());
        Assert.NotEqual(0, f);
        return f;
    }

    /// <summary>Calls with integer arguments pushed last first, as the host does.</summary>
    public static int Call(nint function, params long[] args)
    {
        // Pushing backwards leaves the first argument on top: Call(f, 40, 2) pushes 2, then 40.
        for (int i = args.Length - 1; i >= 0; i--) Toqn.Exports.qn_push_int(args[i]);
        return Toqn.Exports.qn_call(function, (short)args.Length);
    }

    public static nint PushString(string? s) => WithText(s, p => Toqn.Exports.qn_push_string((byte*)p));

    public static void SetString(nint cell, string? s) => WithText(s, p =>
    {
        Toqn.Exports.qn_set_string(cell, (byte*)p);
        // The entry point returns nothing; this value only gives WithText a result type.
        return 0;
    });

    public static string? GetString(nint cell) => Read(Toqn.Exports.qn_get_string(cell));

    public static int Trace(string message) => WithText(message, m => Toqn.Exports.qn_trace_kiln_last_error((byte*)m));

    public static int DefineClass(int id, string program, string name, int baseId, nint map) =>
        WithText(program, p => WithText(name, n => Toqn.Exports.qn_define_class(id, (byte*)p, (byte*)n, baseId, map)));

    public static int AddFunction(int classId, string name, int slot, nint map, bool isStatic) =>
        WithText(name, n => Toqn.Exports.qn_make_kiln_class_function(classId, (byte*)n, slot, map, isStatic ? 1 : 0));

    public static int DefineEnum(string program, string name, nint map) =>
        WithText(program, p => WithText(name, n => Toqn.Exports.qn_define_enum((byte*)p, (byte*)n, map)));

    public static int BindType(int id, string program, string name) =>
        WithText(program, p => WithText(name, n => Toqn.Exports.qn_bind_type(id, (byte*)p, (byte*)n)));

    /// <summary>The argument cell of the host call in progress for script argument k (from 0).</summary>
    public static nint StaticArg(int k) => Toqn.Exports.qn_argument((short)(k + 1));

    /// <summary>
    /// Script arguments begin one cell later than in StaticArg: argument 0 is cell 2, because cell
    /// 1 comes before them.
    /// </summary>
    public static nint InstanceArg(int k) => Toqn.Exports.qn_argument((short)(k + 2));
}
