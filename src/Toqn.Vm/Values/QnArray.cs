/*
 * Keeps a script array's elements in Items, where only the first Count slots are live and the rest
 * is spare room. Add and Insert call Grow when the buffer is full; Grow puts a new buffer in
 * Items, so a reference to the old one goes stale. Going past the size limit or using a bad index
 * raises ScriptException.
 */
using System.Runtime.CompilerServices;

namespace Toqn.Vm.Values;

/// <summary>A growable 0-based array of values.</summary>
internal sealed class QnArray
{
    public Value[] Items;
    public int Count;

    public QnArray(int capacity = 4)
    {
        if (capacity > Limits.MaxArrayLength) throw new ScriptException($"array too large (more than {Limits.MaxArrayLength} elements)");
        LargeAllocation.Ask((long)capacity * Unsafe.SizeOf<Value>());
        Items = capacity == 0 ? [] : new Value[capacity];
    }

    /// <summary>
    /// Takes the given buffer without copying it, so the caller shares it until the next Grow;
    /// count must not exceed its length.
    /// </summary>
    public QnArray(Value[] items, int count)
    {
        Items = items;
        Count = count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(in Value v)
    {
        if (Count == Items.Length) Grow(Count + 1);
        Items[Count++] = v;
    }

    public void Grow(int needed)
    {
        if (needed > Limits.MaxArrayLength) throw new ScriptException($"array too large (more than {Limits.MaxArrayLength} elements)");
        // Doubling keeps repeated adds cheap: a full buffer of 4 asked for 5 becomes 8.
        int size = Math.Max(needed, Math.Max(4, Items.Length * 2));
        size = Math.Min(size, Limits.MaxArrayLength);
        LargeAllocation.Ask((long)size * Unsafe.SizeOf<Value>());
        Array.Resize(ref Items, size);
    }

    public Value Pop()
    {
        if (Count == 0) throw new ScriptException("pop from an empty array");
        var v = Items[--Count];
        // Emptying the slot stops the buffer from keeping the popped object alive.
        Items[Count] = default;
        return v;
    }

    public void Insert(int index, in Value v)
    {
        // The unsigned compare also rejects negative indexes; an index equal to Count appends.
        if ((uint)index > (uint)Count) throw new ScriptException($"index {index} out of range 0..{Count}");
        if (Count == Items.Length) Grow(Count + 1);
        Array.Copy(Items, index, Items, index + 1, Count - index);
        Items[index] = v;
        Count++;
    }

    public Value RemoveAt(int index)
    {
        if ((uint)index >= (uint)Count) throw new ScriptException($"index {index} out of range (size {Count})");
        var v = Items[index];
        Array.Copy(Items, index + 1, Items, index, Count - index - 1);
        Items[--Count] = default;
        return v;
    }

    public void Clear()
    {
        Array.Clear(Items, 0, Count);
        Count = 0;
    }
}
