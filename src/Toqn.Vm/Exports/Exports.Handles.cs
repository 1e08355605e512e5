/*
 * Calls script functions for the host and manages the handles by which it keeps functions and
 * objects. A value read from a cell is pinned to get a handle; the handle can then be called,
 * searched for a member function or pushed back as a value, until qn_free gives it up. Arguments
 * for a call are pushed beforehand, and its result is left in Session.Ret. Unknown handles give
 * NOT_AN_AVAILABLE_ID.
 */
using Toqn.Vm.Exports;
using Toqn.Vm.Values;

namespace Toqn;

public static unsafe partial class Exports
{
    /// <summary>
    /// Reused between calls to avoid an allocation per call. It grows when needed and is cleared
    /// after use.
    /// </summary>
    private static Value[] s_callArguments = new Value[8];

    /// <summary>
    /// Takes the top argn pushed values as arguments and removes them whether or not the call
    /// succeeds.
    /// </summary>
    public static int qn_call(nint func, short argn)
    {
        if (Session.Check() is not ErrorCode.OK and var code) return (int)code;
        var vm = Session.Vm!;
        var pushed = vm.Host.Pushed;
        int top = pushed.Count;
        // Only values above the current frame's base belong to this caller; those below it were
        // pushed before the frame and must stay.
        int available = top - Session.FrameBase(vm);
        if (argn < 0 || argn > available)
        {
            // The caller's arguments are gone either way, so a failed call never leaves them behind.
            pushed.RemoveRange(top - available, available);
            return (int)Session.Fail(ErrorCode.ERROR_ARGUMENT_NUMBER, $"ERROR_ARGUMENT_NUMBER: {argn} arguments asked for, {available} pushed");
        }
        // Both failures below drop the arguments first, then tell apart a handle with no value and
        // one whose value cannot be called.
        bool known = vm.Host.Handles.TryGet(func, out var callee);
        if (!known || callee.Tag is not (ValueTag.Function or ValueTag.Class))
        {
            pushed.RemoveRange(top - argn, argn);
            return known
                ? (int)Session.Fail(ErrorCode.ILLEGAL_FUNCTION_ID, $"ILLEGAL_FUNCTION_ID: handle {func} holds {TypeNames.Of(callee)}, not a function")
                : (int)Session.Fail(ErrorCode.NOT_AN_AVAILABLE_ID, $"NOT_AN_AVAILABLE_ID: no script value under handle {func}");
        }

        // The machine copies the arguments onto its own stack before anything else runs, so one buffer
        // serves nested calls as well.
        if (s_callArguments.Length < argn) s_callArguments = new Value[Math.Max(argn, s_callArguments.Length * 2)];
        // The local keeps this call's buffer: a nested call may grow the field to a new array, and
        // the clearing below must still reach the one filled here.
        var arguments = s_callArguments;
        // The order is reversed, so the last value pushed becomes the first argument. After
        // pushing 30, 20, 10 with argn 3, the function receives 10, 20, 30.
        for (int i = 0; i < argn; i++) arguments[i] = pushed[top - 1 - i];
        // Removed before the call, so these values are no longer on the pushed stack while the
        // script runs.
        pushed.RemoveRange(top - argn, argn);
        try
        {
            Session.Ret = vm.Call(callee, arguments.AsSpan(0, argn));
            return (int)ErrorCode.OK;
        }
        catch (ScriptException e)
        {
            // Replaces any result of an earlier call, so a failed one reads as nil.
            Session.Ret = Value.Nil;
            return (int)Session.Fail(ErrorCode.UNKNOWN_EXCEPTION, e.FullText);
        }
        finally
        {
            // Drops the references so the static buffer does not keep script objects alive after
            // the call.
            Array.Clear(arguments, 0, argn);
        }
    }

    /// <summary>
    /// Looks up a member function of the object or class under a handle and writes it into the cell
    /// stkId.
    /// </summary>
    public static int qn_make_function(nint id, byte* func_name, nint stkId)
    {
        if (Session.Check() is not ErrorCode.OK and var code) return (int)code;
        var vm = Session.Vm!;
        string? name = Utf8.Read(func_name);
        // A null reference means there is no such cell. This is tested first because both later
        // outcomes, the function or nil, are written there.
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref Session.Slot(vm, stkId)))
            return (int)Session.Fail(ErrorCode.ILLEGAL_STKID, $"ILLEGAL_STKID: no cell {stkId} for the function {name}");
        if (!vm.Host.Handles.TryGet(id, out var target))
            return (int)Session.Fail(ErrorCode.NOT_AN_AVAILABLE_ID, $"NOT_AN_AVAILABLE_ID: no script value under handle {id}");
        if (target.Tag is not (ValueTag.Object or ValueTag.Class))
            return (int)Session.Fail(ErrorCode.ILLEGAL_OBJECT_ID, $"ILLEGAL_OBJECT_ID: handle {id} holds {TypeNames.Of(target)}, not an object");
        if (name is null || !vm.TryGetFunctionMember(target, name, out var function))
        {
            Session.Write(vm, stkId, Value.Nil);
            return (int)Session.Fail(ErrorCode.FUNCTION_NOT_FOUND, $"FUNCTION_NOT_FOUND: {name}");
        }
        Session.Write(vm, stkId, function);
        return (int)ErrorCode.OK;
    }

    public static int qn_free(nint id)
    {
        if (Session.Check() is not ErrorCode.OK and var code) return (int)code;
        return Session.Vm!.Host.Handles.Free(id)
            ? (int)ErrorCode.OK
            : (int)Session.Fail(ErrorCode.NOT_AN_AVAILABLE_ID, $"NOT_AN_AVAILABLE_ID: no script value under handle {id}");
    }

    /// <summary>
    /// Returns a handle pinned to the function in the cell, or 0 when the cell holds something
    /// else. The host gives the handle up with qn_free.
    /// </summary>
    public static nint qn_get_function(nint val)
    {
        if (Session.Ready is not { } vm) return 0;
        var v = Session.Read(vm, val);
        return v.Tag == ValueTag.Function ? (nint)vm.Host.Handles.Pin(v) : 0;
    }

    public static nint qn_get_object(nint val)
    {
        if (Session.Ready is not { } vm) return 0;
        var v = Session.Read(vm, val);
        // Classes count as objects here, matching the targets that qn_make_function accepts.
        return v.Tag is ValueTag.Object or ValueTag.Class ? (nint)vm.Host.Handles.Pin(v) : 0;
    }

    public static nint qn_push_function(nint id) => PushHandle(id);

    public static nint qn_push_object(nint id) => PushHandle(id);

    /// <summary>
    /// Shared by both push functions, so neither checks whether the value is a function or an
    /// object. An unknown handle records the error and pushes nil, which keeps the host's pop count
    /// right.
    /// </summary>
    private static nint PushHandle(nint id)
    {
        if (Session.Ready is not { } vm) return 0;
        if (vm.Host.Handles.TryGet(id, out var v)) return Session.Push(vm, v);
        Session.Fail(ErrorCode.NOT_AN_AVAILABLE_ID, $"NOT_AN_AVAILABLE_ID: no script value under handle {id}");
        return Session.Push(vm, Value.Nil);
    }
}
