using System.Runtime.InteropServices;
using System.Text;
using E = Toqn.Exports;

namespace Toqn.ExportsBench;

/// <summary>
/// A host with one bound class, <c>Calc</c>, whose static <c>Add(a, b)</c> runs in the host: the entry
/// callback reads the two integer arguments through <c>qn_argument</c>/<c>qn_get_int</c>, pushes the sum
/// and answers 1, the way a generated binding does.
/// </summary>
internal static unsafe class BoundHost
{
    public const int AddSlot = 20;

    public static void Start(string root)
    {
        E.qn_finish();
        string?[] argv = ["", "/r", root, "--search-path", "pak://build.zip;./"];
        byte** vector = (byte**)NativeMemory.AllocZeroed((nuint)argv.Length + 1, (nuint)sizeof(byte*));
        for (int i = 0; i < argv.Length; i++) vector[i] = Copy(argv[i]!);
        int code = E.qn_initial((short)argv.Length, vector);
        for (int i = 0; i < argv.Length; i++) NativeMemory.Free(vector[i]);
        NativeMemory.Free(vector);
        Check(code, "qn_initial");
        E.qn_register_kiln_destruct_func(&Destruct);
        E.qn_register_kiln_entry_func(&Entry);
        E.qn_register_kiln_throw_func(&Throw);

        nint map = E.qn_push_map(1);
        Check(E.qn_define_class(200, Copy("/wrapper/W_Calc.qn"), Copy("Calc"), -1, map), "qn_define_class");
        Check(E.qn_make_kiln_class_function(200, Copy("Add"), AddSlot, map, 1), "qn_make_kiln_class_function");
        E.qn_finalize_class_define(200, map);
        E.qn_pop_stack(1);
    }

    /// <summary>Compiles and loads a program; the handle of its function <paramref name="name"/>.</summary>
    public static nint Function(string path, string source, string name)
    {
        Check(E.qn_compile_program(Copy(path), Copy(source)), "qn_compile_program");
        Check(E.qn_load_static(Copy(path), 0), "qn_load_static");
        nint program = E.qn_get_object(E.qn_get_ret());
        Check(E.qn_make_function(program, Copy(name), E.qn_get_ret()), "qn_make_function");
        return E.qn_get_function(E.qn_get_ret());
    }

    public static long CallInt(nint function, long arg)
    {
        E.qn_push_int(arg);
        Check(E.qn_call(function, 1), "qn_call");
        return E.qn_get_int(E.qn_get_ret());
    }

    static int Entry(int slot, long obj, short argc)
    {
        if (slot != AddSlot) return -1;
        E.qn_push_int(E.qn_get_int(E.qn_argument(1)) + E.qn_get_int(E.qn_argument(2)));
        return 1;
    }

    static void Destruct(long id)
    {
    }

    static void Throw() => throw new InvalidOperationException(Marshal.PtrToStringUTF8((nint)E.qn_get_last_error()));

    static void Check(int code, string what)
    {
        if (code != 0) throw new InvalidOperationException($"{what}: {code} {Marshal.PtrToStringUTF8((nint)E.qn_get_last_error())}");
    }

    // A handful of texts for the set-up; they live as long as the process.
    static byte* Copy(string s)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(s + "\0");
        byte* p = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(p, bytes.Length));
        return p;
    }
}
