using System.Runtime.CompilerServices;

namespace Toqn.Vm.Values;

/// <summary>An insertion-ordered hash map. Removed entries leave holes that are squeezed out when the
/// entry array fills, so iteration order survives removals. An entry keeps its key, value, hash and chain
/// link side by side (one probe touches one place), and an empty map allocates nothing until its first
/// entry.</summary>
internal sealed class QnMap
{
    private struct Entry
    {
        public Value Key;
        public Value Value;
        /// <summary>−1 marks a hole left by a removal.</summary>
        public int Hash;
        public int Next;
    }

    /// <summary>Bytes of one entry slot, for the memory meter.</summary>
    public static int EntrySize => Unsafe.SizeOf<Entry>();

    private int[] _buckets;
    private Entry[] _entries;
    private int _used;
    private int _count;

    public QnMap(int capacity = 0)
    {
        if (capacity <= 0)
        {
            _buckets = [];
            _entries = [];
            return;
        }
        int size = 4;
        while (size < capacity) size <<= 1;
        LargeAllocation.Ask((long)size * (EntrySize + sizeof(int)));
        _buckets = new int[size];
        _entries = new Entry[size];
    }

    public int Count => _count;

    /// <summary>Entry slots in insertion order, including holes; use with <see cref="TryGetEntry"/>.</summary>
    public int SlotCount => _used;

    /// <summary>Entries the map has room for before it grows.</summary>
    public int Capacity => _buckets.Length;

    public bool TryGetEntry(int slot, out Value key, out Value value)
    {
        ref var e = ref _entries[slot];
        key = e.Key;
        value = e.Value;
        return e.Hash != -1;
    }

    public static void CheckKey(in Value key)
    {
        if (key.Tag is ValueTag.Nil or ValueTag.Real or ValueTag.Array or ValueTag.Map or ValueTag.Function or ValueTag.Ref)
            throw new ScriptException($"a map key cannot be {TypeNames.Of(key)}");
    }

    /// <summary>The same string or object as the stored key (keys made once and used again), or the same
    /// scalar: equal without comparing contents. Real keys are never stored, so a NaN never meets itself.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SameKey(in Value stored, in Value key) =>
        ReferenceEquals(stored.Obj, key.Obj) && stored.Tag == key.Tag && stored.Bits == key.Bits;

    private int Find(in Value key, int hash)
    {
        var buckets = _buckets;
        if (buckets.Length == 0) return -1;
        var entries = _entries;
        for (int i = buckets[hash & (buckets.Length - 1)] - 1; i >= 0;)
        {
            ref var e = ref entries[i];
            if (e.Hash == hash && (SameKey(e.Key, key) || ValueEquality.AreEqual(e.Key, key))) return i;
            i = e.Next;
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
        value = _entries[i].Value;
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
            _entries[i].Value = value;
            return;
        }
        if (_used == _entries.Length) Rebuild();
        i = _used++;
        ref var e = ref _entries[i];
        e.Key = key;
        e.Value = value;
        e.Hash = hash;
        int b = hash & (_buckets.Length - 1);
        e.Next = _buckets[b] - 1;
        _buckets[b] = i + 1;
        _count++;
    }

    public bool Remove(in Value key)
    {
        if (_count == 0) return false;
        int hash = HashOf(key);
        int b = hash & (_buckets.Length - 1);
        int prev = -1;
        for (int i = _buckets[b] - 1; i >= 0; prev = i, i = _entries[i].Next)
        {
            ref var e = ref _entries[i];
            if (e.Hash != hash || !(SameKey(e.Key, key) || ValueEquality.AreEqual(e.Key, key))) continue;
            if (prev < 0) _buckets[b] = e.Next + 1;
            else _entries[prev].Next = e.Next;
            e.Hash = -1;
            e.Key = default;
            e.Value = default;
            _count--;
            return true;
        }
        return false;
    }

    public void Clear()
    {
        // A large map holding few entries clears only the buckets they hang from (no bucket leads to a hole), so
        // clearing costs what the map holds, not what it once held.
        if (_count * 4 < _buckets.Length)
        {
            for (int i = 0; i < _used; i++)
            {
                int hash = _entries[i].Hash;
                if (hash != -1) _buckets[hash & (_buckets.Length - 1)] = 0;
            }
        }
        else Array.Clear(_buckets);
        Array.Clear(_entries, 0, _used);
        _used = 0;
        _count = 0;
    }

    private void Rebuild()
    {
        int size = _buckets.Length;
        if (size == 0) size = 4;
        else if (_count * 2 >= size)
        {
            if (size >= Limits.MaxMapCount) throw new ScriptException($"map too large (more than {Limits.MaxMapCount} entries)");
            size *= 2;
        }
        LargeAllocation.Ask((long)size * (EntrySize + sizeof(int)));
        var entries = new Entry[size];
        int n = 0;
        for (int i = 0; i < _used; i++)
        {
            if (_entries[i].Hash == -1) continue;
            entries[n] = _entries[i];
            n++;
        }
        var buckets = new int[size];
        for (int i = 0; i < n; i++)
        {
            int b = entries[i].Hash & (size - 1);
            entries[i].Next = buckets[b] - 1;
            buckets[b] = i + 1;
        }
        _entries = entries;
        _buckets = buckets;
        _used = n;
    }
}
