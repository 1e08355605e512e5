/*
 * Tells the script library which host classes, members and enumerations exist, and records the
 * host code behind each function slot. A class is opened by BeginClassDefine, given its
 * constructor and functions, and closed by EndClassDefine, with the same class id passed
 * throughout. Each member registration first has the slot checked and the member accepted by the
 * library, and only then writes the slot tables, so a refused member leaves them unchanged. A slot
 * holds either a delegate or a function pointer, and storing one kind clears the other. A nonzero
 * code from a define, bind or member call becomes a QnFatalException.
 */
using System.Globalization;
using toqn.api;

namespace toqn.runtime;

public sealed partial class QnVm
{
    public static void PopStack(int size) => qn_pop_stack(size);

    /// <summary>
    /// Opens class id under baseId; a refusal throws with the class name in the message, since the
    /// id alone would say little to a reader.
    /// </summary>
    public static unsafe void BeginClassDefine(int id, string programName, string className, int baseId, nint funcMap)
    {
        // Declared outside the using blocks so that the result can be tested after both text
        // copies are disposed.
        int code;
        using (var program = new Utf8Copy(programName))
        using (var name = new Utf8Copy(className))
        {
            code = qn_define_class(id, program.Ptr, name.Ptr, baseId, funcMap);
        }
        if (code != 0)
        {
            throw new QnFatalException(QnRuntimeException.NameOf((ToQnErrorCode)code) + "\nclass name: " + className);
        }
    }

    /// <summary>Adds the constructor of class <paramref name="id"/>; a refusal of the library is fatal, like any other member's.</summary>
    public static void RegisterConstructFunction(int id, int slotIndex, nint funcs, KilnImplStaticFunc func)
    {
        MakeConstructor(id, slotIndex, funcs);
        SetStatic(slotIndex, func);
    }

    /// <inheritdoc cref="RegisterConstructFunction(int, int, nint, KilnImplStaticFunc)"/>
    public static unsafe void RegisterConstructFunction(int id, int slotIndex, nint funcs, delegate* managed<short, int> func)
    {
        MakeConstructor(id, slotIndex, funcs);
        SetStatic(slotIndex, func);
    }

    /// <summary>
    /// Instance and static functions have separate tables, so the same slot number in one does not
    /// touch the other.
    /// </summary>
    public static void RegisterInstanceFunction(int id, string funcName, int slotIndex, nint mapId, KilnImplFunc func)
    {
        // Must come first: it throws on a slot out of range, before that number is used as an
        // array index.
        MakeClassFunction(id, funcName, slotIndex, mapId, isStatic: false);
        ms_instance.m_impl_funcs[slotIndex] = func;
        unsafe
        {
            // Clears a function pointer left by an earlier registration of this slot, so that only
            // the delegate remains.
            ms_instance._instanceEntries[slotIndex] = null;
        }
    }

    /// <summary>The generated bindings' form: the entry callback calls <paramref name="func"/> without a delegate.</summary>
    public static unsafe void RegisterInstanceFunction(int id, string funcName, int slotIndex, nint mapId, delegate* managed<long, short, int> func)
    {
        MakeClassFunction(id, funcName, slotIndex, mapId, isStatic: false);
        // The reverse of the delegate form: the old delegate is dropped, which also lets it be
        // collected.
        ms_instance.m_impl_funcs[slotIndex] = null;
        ms_instance._instanceEntries[slotIndex] = func;
    }

    public static void RegisterStaticFunction(int id, string funcName, int slotIndex, nint mapId, KilnImplStaticFunc func)
    {
        MakeClassFunction(id, funcName, slotIndex, mapId, isStatic: true);
        SetStatic(slotIndex, func);
    }

    /// <inheritdoc cref="RegisterInstanceFunction(int, string, int, nint, delegate* managed{long, short, int})"/>
    public static unsafe void RegisterStaticFunction(int id, string funcName, int slotIndex, nint mapId, delegate* managed<short, int> func)
    {
        MakeClassFunction(id, funcName, slotIndex, mapId, isStatic: true);
        SetStatic(slotIndex, func);
    }

    /// <summary>
    /// Returns only when the slot is in range and the library took the constructor; SetStatic
    /// relies on both.
    /// </summary>
    static void MakeConstructor(int id, int slotIndex, nint funcs)
    {
        CheckSlot(slotIndex);
        int code = qn_make_kiln_class_constructor_function(id, slotIndex, funcs);
        if (code != 0)
        {
            // A constructor has no name parameter, so the message reports it as "__new".
            throw MemberFailure(code, id, "__new");
        }
    }

    // Only called after MakeConstructor or MakeClassFunction has checked the slot.
    static unsafe void SetStatic(int slotIndex, KilnImplStaticFunc func)
    {
        ms_instance.m_stati_impl_funcs[slotIndex] = func;
        ms_instance._staticEntries[slotIndex] = null;
    }

    /// <summary>
    /// Has the same precondition as the delegate form: the slot must already have been checked.
    /// </summary>
    static unsafe void SetStatic(int slotIndex, delegate* managed<short, int> func)
    {
        ms_instance.m_stati_impl_funcs[slotIndex] = null;
        ms_instance._staticEntries[slotIndex] = func;
    }

    /// <summary>
    /// Closes the class opened under id. Only the id is at hand here, so the error message carries
    /// that instead of a name.
    /// </summary>
    public static void EndClassDefine(int id, nint mapPtr)
    {
        int code = qn_finalize_class_define(id, mapPtr);
        if (code != 0)
        {
            throw new QnFatalException(QnRuntimeException.NameOf((ToQnErrorCode)code) + "\nclass id: " + id.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Defines an enumeration from a member map; its new id is left in the return cell.</summary>
    public static unsafe void DefineEnum(string programName, string enumName, nint funcs)
    {
        int code;
        using (var program = new Utf8Copy(programName))
        using (var name = new Utf8Copy(enumName))
        {
            code = qn_define_enum(program.Ptr, name.Ptr, funcs);
        }
        if (code != 0)
        {
            throw new QnFatalException((ToQnErrorCode)code, string.Empty);
        }
    }

    /// <summary>Keeps the id the library gave an enumeration; one that does not fit its 16 bits is refused, not cut.</summary>
    public static void RegisterEnum(Type t, int id) =>
        ms_instance.m_qn_enum_ids[t] = id is >= short.MinValue and <= short.MaxValue ? (short)id
            : throw new QnFatalException("Enumeration id " + id.ToString(CultureInfo.InvariantCulture) + " of " + t.Name + " does not fit 16 bits");

    /// <summary>Binds a value-struct code to a script class. The library may keep both texts, so they are never freed.</summary>
    public static unsafe void BindPrimitiveType(ToQnValueType id, string prog_name, string cls_name)
    {
        int code;
        using (var program = new Utf8Copy(prog_name))
        using (var name = new Utf8Copy(cls_name))
        {
            code = qn_bind_type((int)id, program.Ptr, name.Ptr);
        }
        if (code != 0)
        {
            throw new QnFatalException((ToQnErrorCode)code, string.Empty);
        }
    }

    /// <summary>
    /// Pushes an array onto the library's stack and returns its cell. The cell stays there until
    /// popped, for example with PopStack(1).
    /// </summary>
    public static nint ReserveArray(int size) => qn_push_array(size);

    public static nint ReserveMap(int size) => qn_push_map(size);

    public static nint Reserve() => qn_push_nil();

    /// <summary>
    /// Shared first half of the instance and static registrations; it throws before the caller
    /// reaches its tables.
    /// </summary>
    static unsafe void MakeClassFunction(int id, string funcName, int slotIndex, nint mapId, bool isStatic)
    {
        CheckSlot(slotIndex);
        int code;
        using (var name = new Utf8Copy(funcName))
        {
            code = qn_make_kiln_class_function(id, name.Ptr, slotIndex, mapId, isStatic ? 1 : 0);
        }
        if (code != 0)
        {
            throw MemberFailure(code, id, funcName);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that the throw stays visible at the call
    /// site and ends that path for the compiler.
    /// </summary>
    static QnFatalException MemberFailure(int code, int id, string funcName) =>
        new(QnRuntimeException.NameOf((ToQnErrorCode)code) + "\nclass id: "
            + id.ToString(CultureInfo.InvariantCulture) + "\n function: " + funcName);

    // Function ids below 16 are the library's own.
    const int FIRST_FUNCTION_ID = 16;

    /// <summary>
    /// Accepts FIRST_FUNCTION_ID up to MAX_METHOD_NUM - 1: slot 16 passes, while 15 and
    /// MAX_METHOD_NUM itself are refused.
    /// </summary>
    static void CheckSlot(int slotIndex)
    {
        if (slotIndex is < FIRST_FUNCTION_ID or >= MAX_METHOD_NUM)
        {
            throw new QnFatalException("Slot index " + slotIndex.ToString(CultureInfo.InvariantCulture) + " is outside the function tables");
        }
    }
}
