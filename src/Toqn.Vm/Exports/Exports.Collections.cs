/*
 * Creates, fills and reads script arrays and maps on behalf of the host, which names them by cell.
 * Pushes return the new value's cell, or 0 when no machine is ready. The void setters and getters
 * have no result code, so they report a wrong cell or index through Session.Raise and leave the
 * collection unchanged.
 */
using Toqn.Vm.Exports;
using Toqn.Vm.Values;

namespace Toqn;

public static unsafe partial class Exports
{
    public static long qn_get_array_size(nint id)
    {
        if (Session.Ready is not { } vm) return 0;
        var v = Session.Read(vm, id);
        // A value that is neither array nor map counts as size 0 without an error, the same answer
        // as for an empty one.
        return v.Tag switch
        {
            ValueTag.Array => v.AsArray.Count,
            ValueTag.Map => v.AsMap.Count,
            _ => 0,
        };
    }

    public static nint qn_push_array(long len)
    {
        if (Session.Ready is not { } vm) return 0;
        // An impossible length still pushes one value, nil, so the caller's later pop stays in
        // balance.
        if (len < 0 || len > Limits.MaxArrayLength)
        {
            Session.Fail(ErrorCode.NOT_SUPPORT_VALUE_TYPE, $"an array of {len} elements is not possible");
            return Session.Push(vm, Value.Nil);
        }
        return Session.Push(vm, Value.Arr(new QnArray(new Value[len], (int)len)));
    }

    /// <summary>
    /// Replaces an existing element or appends at the end. With three elements, index 2 overwrites,
    /// index 3 appends while the length limit allows it, and index 4 raises.
    /// </summary>
    public static void qn_array_set(nint arr, nint val, long sub_index)
    {
        if (Session.Ready is not { } vm) return;
        var target = Session.Read(vm, arr);
        if (target.Tag != ValueTag.Array)
        {
            Session.Raise(ErrorCode.ILLEGAL_STKID, $"ILLEGAL_STKID: cell {arr} holds no array");
            return;
        }
        var array = target.AsArray;
        var v = Session.Read(vm, val);
        if (sub_index >= 0 && sub_index < array.Count) array.Items[sub_index] = v;
        else if (sub_index == array.Count && array.Count < Limits.MaxArrayLength) array.Add(v);
        else Session.Raise(ErrorCode.ILLEGAL_STKID, $"array index {sub_index} is out of range (size {array.Count})");
    }

    public static void qn_array_get(nint arr, nint val, long sub_index)
    {
        if (Session.Ready is not { } vm) return;
        var source = Session.Read(vm, arr);
        if (source.Tag != ValueTag.Array)
        {
            Session.Raise(ErrorCode.ILLEGAL_STKID, $"ILLEGAL_STKID: cell {arr} holds no array");
            return;
        }
        var array = source.AsArray;
        // Reading is stricter than writing: an index equal to the count is an error here, and the
        // val cell is not written.
        if (sub_index < 0 || sub_index >= array.Count)
        {
            Session.Raise(ErrorCode.ILLEGAL_STKID, $"array index {sub_index} is out of range (size {array.Count})");
            return;
        }
        Session.Write(vm, val, array.Items[sub_index]);
    }

    public static nint qn_push_map(int size)
    {
        if (Session.Ready is not { } vm) return 0;
        // The requested size is clamped to 0 through 65536, so -5 becomes 0 and 100000 becomes
        // 65536.
        return Session.Push(vm, Value.MapOf(new QnMap(Math.Clamp(size, 0, 1 << 16))));
    }

    public static void qn_map_set(nint id, nint key, nint val)
    {
        if (Session.Ready is not { } vm) return;
        var target = Session.Read(vm, id);
        if (target.Tag != ValueTag.Map)
        {
            Session.Raise(ErrorCode.ILLEGAL_STKID, $"ILLEGAL_STKID: cell {id} holds no map");
            return;
        }
        // The message is carried out of the catch block, so Session.Raise runs after the exception
        // has been handled and not inside the handler.
        string? failure = null;
        try
        {
            target.AsMap.Set(Session.Read(vm, key), Session.Read(vm, val));
        }
        catch (ScriptException e)
        {
            failure = e.Message;
        }
        if (failure is not null) Session.Raise(ErrorCode.NOT_SUPPORT_VALUE_TYPE, failure);
    }
}
