namespace toqn.runtime;

public sealed partial class QnVm
{
    /// <summary>Pushes a script array of 32-bit integers, each element stored through the return cell.</summary>
    public static void PushArrayInt(int[] res)
    {
        nint scratch = qn_get_ret();
        nint arr = qn_push_array(res.Length);
        for (int i = 0; i < res.Length; i++)
        {
            qn_set_int(scratch, res[i]);
            qn_array_set(arr, scratch, i);
        }
    }

    /// <summary>Pushes a script array, each element stored by the general store through the return cell.</summary>
    public static void PushArray<T>(T[] res)
    {
        nint scratch = qn_get_ret();
        nint arr = qn_push_array(res.Length);
        for (int i = 0; i < res.Length; i++)
        {
            SetValue(scratch, res[i]);
            qn_array_set(arr, scratch, i);
        }
    }

    /// <summary>Pushes any one-dimensional host array as a script array, its elements read as objects.</summary>
    public static void PushArray(object arrObj)
    {
        nint scratch = qn_get_ret();
        Array array = (arrObj as Array)!;
        nint arr = qn_push_array(array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            SetValue<object?>(scratch, array.GetValue(i));
            qn_array_set(arr, scratch, i);
        }
    }
}
