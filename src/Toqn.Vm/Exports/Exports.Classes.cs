/*
 * Lets the host describe its structs, enums and classes to the scripts. An enum is defined in one
 * call from a map of members, while a class is built in steps that share its id: define it, add
 * functions and a constructor, then finalize it. The later steps return UNLOAD_CLASS when the id
 * has no class yet. Arguments are checked before vm.Host is changed, and a failure goes back as an
 * ErrorCode through Session.Fail.
 */
using Toqn.Vm.Exports;
using Toqn.Vm.Values;

namespace Toqn;

public static unsafe partial class Exports
{
    public static int qn_bind_type(int id, byte* prog_name, byte* class_name)
    {
        // The pattern sets code only when the check did not give OK, so the failing result is
        // passed straight back.
        if (Session.Check() is not ErrorCode.OK and var code) return (int)code;
        string? program = Utf8.Read(prog_name);
        string? name = Utf8.Read(class_name);
        // The cast accepts any integer, so IsDefined is what keeps an undeclared struct kind from
        // reaching BindStruct.
        if (!Enum.IsDefined((StructKind)id))
            return (int)Session.Fail(ErrorCode.ILLEGAL_TYPE_ID, $"ILLEGAL_TYPE_ID: {id} is no value struct code (128 to 134)");
        if (ProgramPaths.Normalize(program) is not { } path)
            return (int)Session.Fail(ErrorCode.ILLEGAl_PROGRAM_NAME, $"ILLEGAl_PROGRAM_NAME: '{program}'");
        if (!Names.IsIdentifier(name))
            return (int)Session.Fail(ErrorCode.ILLEGAL_CLASS_NAME, $"ILLEGAL_CLASS_NAME: '{name}'");
        Session.Vm!.Host.BindStruct((StructKind)id, path, name);
        return (int)ErrorCode.OK;
    }

    /// <summary>
    /// Gathers the whole member list first and then defines the enum in one step. The new type's id
    /// comes back through Session.Ret, because the return value is taken by the result code.
    /// </summary>
    public static int qn_define_enum(byte* prog_name, byte* enum_name, nint funcs)
    {
        if (Session.Check() is not ErrorCode.OK and var code) return (int)code;
        var vm = Session.Vm!;
        string? program = Utf8.Read(prog_name);
        string? name = Utf8.Read(enum_name);
        if (ProgramPaths.Normalize(program) is not { } path)
            return (int)Session.Fail(ErrorCode.ILLEGAl_PROGRAM_NAME, $"ILLEGAl_PROGRAM_NAME: '{program}'");
        if (!Names.IsIdentifier(name))
            return (int)Session.Fail(ErrorCode.ILLEGAL_CLASS_NAME, $"ILLEGAL_CLASS_NAME: '{name}'");
        var map = Session.Read(vm, funcs);
        if (map.Tag != ValueTag.Map)
            return (int)Session.Fail(ErrorCode.ILLEGAL_STKID, $"ILLEGAL_STKID: cell {funcs} holds no map of members");
        var members = new List<KeyValuePair<string, long>>();
        var m = map.AsMap;
        // Walks slots rather than entries: a slot may hold no entry, in which case TryGetEntry
        // returns false and the slot is skipped.
        for (int slot = 0; slot < m.SlotCount; slot++)
        {
            if (!m.TryGetEntry(slot, out var key, out var value)) continue;
            // A member needs a non-empty string key and an integer or enum value. One bad member
            // rejects the whole enum, since nothing has been defined yet.
            if (key.Tag != ValueTag.String || key.AsString.Length == 0 || value.Tag is not (ValueTag.Int or ValueTag.Enum))
                return (int)Session.Fail(ErrorCode.NOT_SUPPORT_VALUE_TYPE, $"NOT_SUPPORT_VALUE_TYPE: enum {name} member {key} = {value}");
            // Bits is read for both accepted tags, so an enum value can serve as a member's number
            // just as a plain integer does.
            members.Add(new(key.AsString, value.Bits));
        }
        try
        {
            var type = vm.Host.DefineEnum(vm, path, name, members);
            Session.Ret = Value.Int(type.Id);
            return (int)ErrorCode.OK;
        }
        catch (ScriptException e)
        {
            return (int)Session.Fail(ErrorCode.UNKNOWN_EXCEPTION, e.Message);
        }
    }

    /// <summary>
    /// The caller chooses the id, and the later steps find the class by it.
    /// </summary>
    public static int qn_define_class(int id, byte* prog_name, byte* cls_name, int baseId, nint funcs)
    {
        if (Session.Check() is not ErrorCode.OK and var code) return (int)code;
        var vm = Session.Vm!;
        string? program = Utf8.Read(prog_name);
        string? name = Utf8.Read(cls_name);
        // Zero and negative ids are refused, as is anything above 0xFFFF: 65535 passes, 65536 does
        // not.
        if (id is <= 0 or > 0xFFFF)
            return (int)Session.Fail(ErrorCode.ILLEGAL_TYPE_ID, $"ILLEGAL_TYPE_ID: class id {id} (1 to 65535)");
        if (ProgramPaths.Normalize(program) is not { } path)
            return (int)Session.Fail(ErrorCode.ILLEGAl_PROGRAM_NAME, $"ILLEGAl_PROGRAM_NAME: '{program}'");
        if (!Names.IsIdentifier(name))
            return (int)Session.Fail(ErrorCode.ILLEGAL_CLASS_NAME, $"ILLEGAL_CLASS_NAME: '{name}'");
        // A baseId of -1 means no base class. Any other base must already be defined, so the host
        // has to define base classes before derived ones.
        if (baseId != -1 && vm.Host.GetClass(baseId) is null)
            return (int)Session.Fail(ErrorCode.UNLOAD_BASE, $"UNLOAD_BASE: base class {baseId} of {name} is not defined");
        try
        {
            vm.Host.DefineClass(vm, id, path, name, baseId);
            return (int)ErrorCode.OK;
        }
        catch (ScriptException e)
        {
            return (int)Session.Fail(ErrorCode.UNKNOWN_EXCEPTION, e.Message);
        }
    }

    /// <summary>
    /// Adds one function to a defined class and hands its script value back through ret. The index
    /// must be a valid host slot.
    /// </summary>
    public static int qn_make_kiln_class_function(int id, byte* func_name, int index, nint ret, int is_static)
    {
        if (Session.Check() is not ErrorCode.OK and var code) return (int)code;
        var vm = Session.Vm!;
        string? name = Utf8.Read(func_name);
        if (vm.Host.GetClass(id) is not { } cls)
            return (int)Session.Fail(ErrorCode.UNLOAD_CLASS, $"UNLOAD_CLASS: class {id} is not defined");
        // Any name is taken (a script reaches only identifiers, but an odd generated name must not fail the start).
        if (string.IsNullOrEmpty(name))
            return (int)Session.Fail(ErrorCode.ILLEGAL_CLASS_NAME, $"ILLEGAL_CLASS_NAME: a function of class {cls.Name} has no name");
        if (!HostSlots.IsValid(index))
            return (int)Session.Fail(ErrorCode.ILLEGAL_FUNCTION_ID, $"ILLEGAL_FUNCTION_ID: slot {index} of {cls.Name}.{name}");
        vm.Host.AddFunction(id, name, index, is_static != 0);
        // AddFunction's result is not used here; the function is looked up again by name, in the
        // table chosen by the same is_static test that was passed to AddFunction.
        var added = (is_static != 0 ? cls.StaticMembers : cls.InstanceMembers)[name];
        HostSlots.Collect(vm, ret, name, Value.Fn(added));
        return (int)ErrorCode.OK;
    }

    public static int qn_make_kiln_class_constructor_function(int id, int index, nint ret)
    {
        if (Session.Check() is not ErrorCode.OK and var code) return (int)code;
        var vm = Session.Vm!;
        if (vm.Host.GetClass(id) is not { } cls)
            return (int)Session.Fail(ErrorCode.UNLOAD_CLASS, $"UNLOAD_CLASS: class {id} is not defined");
        if (!HostSlots.IsValid(index))
            return (int)Session.Fail(ErrorCode.ILLEGAL_FUNCTION_ID, $"ILLEGAL_FUNCTION_ID: constructor slot {index} of {cls.Name}");
        vm.Host.AddConstructor(id, index);
        // Constructor is read only after AddConstructor has run for this class, which is why it is
        // taken as non-null. It is collected under the name "new".
        HostSlots.Collect(vm, ret, "new", Value.Fn(cls.Constructor!));
        return (int)ErrorCode.OK;
    }

    public static int qn_finalize_class_define(int id, nint funcs)
    {
        if (Session.Check() is not ErrorCode.OK and var code) return (int)code;
        var vm = Session.Vm!;
        if (vm.Host.GetClass(id) is null)
            return (int)Session.Fail(ErrorCode.UNLOAD_CLASS, $"UNLOAD_CLASS: class {id} is not defined");
        vm.Host.FinishClass(id);
        return (int)ErrorCode.OK;
    }
}
