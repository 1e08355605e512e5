/*
 * Passes host objects and out or ref arguments between the host and the scripts. A host object
 * travels as a proxy made from its id and type id, and only the id is read back. An out or ref
 * argument is a RefCell, read by pushing its content and written from the top of the pushed stack.
 */
using Toqn.Vm.Exports;
using Toqn.Vm.Values;

namespace Toqn;

public static unsafe partial class Exports
{
    public static nint qn_push_kiln_object(long id, int type_id) =>
        Session.Ready is { } vm ? Session.Push(vm, HostObjects.Proxy(vm, id, type_id)) : 0;

    /// <summary>
    /// Returns 0 both when no machine is ready and when the cell holds no host proxy, without
    /// recording an error here.
    /// </summary>
    public static long qn_get_kiln_object(nint val) =>
        Session.Ready is { } vm && Session.Read(vm, val).Obj is HostProxy proxy ? proxy.HostId : 0;

    public static void qn_set_kiln_object(nint val, long kiln_id, int type_id)
    {
        if (Session.Ready is { } vm) Session.Write(vm, val, HostObjects.Proxy(vm, kiln_id, type_id));
    }

    public static nint qn_get_ref_val_ptr(nint val)
    {
        if (Session.Ready is not { } vm) return 0;
        // The host pops one value after reading, so exactly one is pushed whatever the cell holds.
        if (Session.Read(vm, val).Obj is RefCell cell) return Session.Push(vm, cell.Value);
        Session.Fail(ErrorCode.ILLEGAL_STKID, $"ILLEGAL_STKID: cell {val} is no out or ref argument");
        return Session.Push(vm, Value.Nil);
    }

    /// <summary>
    /// Stores the last pushed value in the RefCell held by the cell. The value must have been
    /// pushed beforehand.
    /// </summary>
    public static int qn_set_ref_val(nint val)
    {
        if (Session.Check() is not ErrorCode.OK and var code) return (int)code;
        var vm = Session.Vm!;
        var target = Session.Read(vm, val);
        if (target.Obj is not RefCell)
            return (int)Session.Fail(ErrorCode.ILLEGAL_STKID, $"ILLEGAL_STKID: cell {val} is no out or ref argument");
        var pushed = vm.Host.Pushed;
        // A count no higher than the frame base means that this frame has pushed nothing, and the
        // value on top would belong to an outer one.
        if (pushed.Count <= Session.FrameBase(vm))
            return (int)Session.Fail(ErrorCode.ERROR_ARGUMENT_NUMBER, "ERROR_ARGUMENT_NUMBER: no value was pushed to store");
        // The value is read here but not removed by this method.
        return vm.Host.SetRef(target, pushed[^1])
            ? (int)ErrorCode.OK
            : (int)Session.Fail(ErrorCode.ILLEGAL_STKID, $"ILLEGAL_STKID: cell {val} is no out or ref argument");
    }
}
