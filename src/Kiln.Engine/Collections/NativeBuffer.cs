namespace KilnEngine.Collections;

/// <summary>
/// A fixed-length buffer of values that the engine hands out for bulk data (mesh vertices, particle positions):
/// copied in and out in one call, indexed, and released with <see cref="Dispose"/>, after which it is empty.
/// </summary>
public struct NativeBuffer<T> : IDisposable
    where T : struct
{
    private T[]? _items;

    public NativeBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _items = new T[length];
    }

    public NativeBuffer(T[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _items = (T[])items.Clone();
    }

    public readonly int Length => _items?.Length ?? 0;

    public readonly bool IsCreated => _items != null;

    public readonly T this[int index]
    {
        get => Items[index];
        set => Items[index] = value;
    }

    private readonly T[] Items => _items ?? throw new ObjectDisposedException(nameof(NativeBuffer<T>), "the buffer was released");

    public readonly void CopyFrom(T[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Length != Length)
        {
            throw new ArgumentException($"the buffer holds {Length} values, not {source.Length}", nameof(source));
        }
        Array.Copy(source, Items, source.Length);
    }

    public readonly void CopyTo(T[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Length != Length)
        {
            throw new ArgumentException($"the buffer holds {Length} values, not {destination.Length}", nameof(destination));
        }
        Array.Copy(Items, destination, Length);
    }

    public readonly T[] ToArray() => (T[])Items.Clone();

    public readonly BufferSlice<T> Slice(int start, int length) => new(this, start, length);

    public void Dispose() => _items = null;

    /// <summary>Copies the first <paramref name="length"/> values of one buffer into another.</summary>
    public static void Copy(NativeBuffer<T> source, NativeBuffer<T> destination, int length) =>
        Array.Copy(source.Items, destination.Items, length);

    internal readonly T[] Array_ => Items;
}
