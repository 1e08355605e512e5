using System.Collections;

namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>A script array as host values, element by element through the return cell.</summary>
    public static object?[] GetArray(nint ptr)
    {
        long size = qn_get_array_size(ptr);
        var items = new List<object?>();
        nint scratch = qn_get_ret();
        for (long i = 0; i < size; i++)
        {
            qn_array_get(ptr, scratch, i);
            items.Add(GetValue(scratch));
        }
        return items.ToArray();
    }

    /// <summary>A script array as a host array of <typeparamref name="T"/>, element by element through the return cell.</summary>
    public static T[] GetArray<T>(nint ptr)
    {
        long size = qn_get_array_size(ptr);
        var items = new T[size];
        nint scratch = qn_get_ret();
        for (long i = 0; i < size; i++)
        {
            qn_array_get(ptr, scratch, i);
            items[i] = GetValue<T>(scratch, i);
        }
        return items;
    }

    public static T GetRet<T>() => GetValue<T>(qn_get_ret());

    /// <summary>Stores <paramref name="val"/> as element <paramref name="index"/> of the script array in cell <paramref name="arr"/>.</summary>
    public static void ArraySet<T>(nint arr, long index, T val)
    {
        nint scratch = qn_get_ret();
        SetValue(scratch, val);
        qn_array_set(arr, scratch, index);
    }

    public static object?[] ConvertToArray(IEnumerable<object?> iter) => iter.ToArray();

    public static object?[] ConvertToArray(IEnumerable iter)
    {
        var items = new List<object?>();
        foreach (object? item in iter)
        {
            items.Add(item);
        }
        return items.ToArray();
    }
}
