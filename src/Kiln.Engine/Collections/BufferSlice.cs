/*
 * Maps indices below Length onto evenly spaced elements of the buffer's array, with the range
 * checked once at construction and each element access resolved through At.
 */
namespace KilnEngine.Collections;

/// <summary>A window onto part of a <see cref="NativeBuffer{T}"/>: <see cref="Length"/> values from a start, every <see cref="Stride"/>-th one.</summary>
public readonly struct BufferSlice<T>
    where T : struct
{
    private readonly T[] _items;
    private readonly int _start;

    public BufferSlice(NativeBuffer<T> buffer, int start, int length, int stride = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stride, 1);
        // Testing the last element is enough because stride is at least 1: start 2, length 3,
        // stride 4 ends at 10, so the buffer needs 11 values. An empty slice skips that test.
        if (start < 0 || length < 0 || (length > 0 && start + (length - 1) * stride >= buffer.Length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"{length} values from {start} every {stride} do not fit a buffer of {buffer.Length}");
        }
        _items = buffer.Array_;
        _start = start;
        Length = length;
        Stride = stride;
    }

    public int Length { get; }

    public int Stride { get; }

    public T this[int index]
    {
        get => _items[At(index)];
        set => _items[At(index)] = value;
    }

    public void CopyFrom(T[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // The shorter side sets the count, so surplus values on either side stay untouched.
        for (int i = 0; i < Math.Min(Length, source.Length); i++)
        {
            this[i] = source[i];
        }
    }

    public void CopyTo(T[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        for (int i = 0; i < Math.Min(Length, destination.Length); i++)
        {
            destination[i] = this[i];
        }
    }

    public T[] ToArray()
    {
        var copy = new T[Length];
        CopyTo(copy);
        return copy;
    }

    /// <summary>
    /// A negative index casts to a huge uint, so one comparison rejects both ends.
    /// </summary>
    private int At(int index) => (uint)index < (uint)Length ? _start + index * Stride : throw new IndexOutOfRangeException($"index {index} outside a slice of {Length}");
}
