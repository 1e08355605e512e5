namespace Toqn.Vm.Values;

/// <summary>An insertion-ordered hash map. Removed entries leave holes that are squeezed out when the
/// entry array fills, so iteration order survives removals.</summary>
internal sealed class QnMap
{
    private int[] _buckets;
    private Value[] _keys;
    private Value[] _values;
    private int[] _next;
    private int[] _hashes;
    private int _used;
    private int _count;

    public QnMap(int capacity = 0)
    {
        int size = 4;
        while (size < capacity) size <<= 1;
        _buckets = new int[size];
        _keys = new Value[size];
        _values = new Value[size];
        _next = new int[size];
        _hashes = new int[size];
    }

    public int Count => _count;

    /// <summary>Entry slots in insertion order, including holes; use with <see cref="TryGetEntry"/>.</summary>
    public int SlotCount => _used;

    /// <summary>Entries the map has room for before it grows.</summary>
    public int Capacity => _buckets.Length;

    public bool TryGetEntry(int slot, out Value key, out Value value)
    {
        key = _keys[slot];
        value = _values[slot];
        return _hashes[slot] != -1;
    }

    public static void CheckKey(in Value key)
    {
        if (key.Tag is ValueTag.Nil or ValueTag.Real or ValueTag.Array or ValueTag.Map or ValueTag.Function or ValueTag.Ref)
            throw new ScriptException($"a map key cannot be {TypeNames.Of(key)}");
    }

    private int Find(in Value key, int hash)
    {
        for (int i = _buckets[hash & (_buckets.Length - 1)] - 1; i >= 0; i = _next[i])
        {
            if (_hashes[i] == hash && ValueEquality.AreEqual(_keys[i], key)) return i;
        }
        return -1;
    }

    private static int HashOf(in Value key) => ValueEquality.Hash(key) & 0x7fffffff;

    public bool TryGet(in Value key, out Value value)
    {
        int i = Find(key, HashOf(key));
        if (i < 0)
        {
            value = default;
            return false;
        }
        value = _values[i];
        return true;
    }

    public bool ContainsKey(in Value key) => Find(key, HashOf(key)) >= 0;

    public void Set(in Value key, in Value value)
    {
        CheckKey(key);
        int hash = HashOf(key);
        int i = Find(key, hash);
        if (i >= 0)
        {
            _values[i] = value;
            return;
        }
        if (_used == _keys.Length) Rebuild();
        i = _used++;
        _keys[i] = key;
        _values[i] = value;
        _hashes[i] = hash;
        int b = hash & (_buckets.Length - 1);
        _next[i] = _buckets[b] - 1;
        _buckets[b] = i + 1;
        _count++;
    }

    public bool Remove(in Value key)
    {
        int hash = HashOf(key);
        int b = hash & (_buckets.Length - 1);
        int prev = -1;
        for (int i = _buckets[b] - 1; i >= 0; prev = i, i = _next[i])
        {
            if (_hashes[i] != hash || !ValueEquality.AreEqual(_keys[i], key)) continue;
            if (prev < 0) _buckets[b] = _next[i] + 1;
            else _next[prev] = _next[i];
            _hashes[i] = -1;
            _keys[i] = default;
            _values[i] = default;
            _count--;
            return true;
        }
        return false;
    }

    public void Clear()
    {
        Array.Clear(_buckets);
        Array.Clear(_keys, 0, _used);
        Array.Clear(_values, 0, _used);
        _used = 0;
        _count = 0;
    }

    private void Rebuild()
    {
        int size = _buckets.Length;
        if (_count * 2 >= size)
        {
            if (size >= Limits.MaxMapCount) throw new ScriptException($"map too large (more than {Limits.MaxMapCount} entries)");
            size *= 2;
        }
        var keys = new Value[size];
        var values = new Value[size];
        var hashes = new int[size];
        int n = 0;
        for (int i = 0; i < _used; i++)
        {
            if (_hashes[i] == -1) continue;
            keys[n] = _keys[i];
            values[n] = _values[i];
            hashes[n] = _hashes[i];
            n++;
        }
        _keys = keys;
        _values = values;
        _hashes = hashes;
        _next = new int[size];
        _buckets = new int[size];
        _used = n;
        for (int i = 0; i < n; i++)
        {
            int b = hashes[i] & (size - 1);
            _next[i] = _buckets[b] - 1;
            _buckets[b] = i + 1;
        }
    }
}
