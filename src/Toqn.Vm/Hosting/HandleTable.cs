using Toqn.Vm.Values;

namespace Toqn.Vm.Hosting;

/// <summary>Script values the host holds: pinned under a handle until freed. Handle numbers are unique
/// for the whole process, so a stale handle from an earlier machine never reaches a new value.</summary>
internal sealed class HandleTable
{
    private static long s_next;
    private readonly Dictionary<long, Value> _values = [];
    private readonly Dictionary<object, long> _byObject = new(ReferenceEqualityComparer.Instance);

    public int Count => _values.Count;

    public IEnumerable<Value> Pinned => _values.Values;

    public long Pin(in Value v)
    {
        if (v.Obj is { } o && v.Tag is not (ValueTag.String or ValueTag.Struct) && _byObject.TryGetValue(o, out long existing)) return existing;
        long h = Interlocked.Increment(ref s_next);
        _values[h] = v;
        if (v.Obj is { } obj && v.Tag is not (ValueTag.String or ValueTag.Struct)) _byObject[obj] = h;
        return h;
    }

    public bool TryGet(long handle, out Value v) => _values.TryGetValue(handle, out v);

    public bool Free(long handle)
    {
        if (!_values.Remove(handle, out var v)) return false;
        if (v.Obj is { } o && _byObject.TryGetValue(o, out long h) && h == handle) _byObject.Remove(o);
        return true;
    }

    public void Clear()
    {
        _values.Clear();
        _byObject.Clear();
    }
}
