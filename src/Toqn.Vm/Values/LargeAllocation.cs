namespace Toqn.Vm.Values;

/// <summary>
/// Large allocations for script values (an array's or a map's growth) ask first: the machine running script code on
/// this thread may refuse one (its memory cap, the process's heap) before it is made, while there is still room for
/// the error. A growth doubles, so waiting for the next look at memory could be too late.
/// </summary>
internal static class LargeAllocation
{
    /// <summary>Allocations smaller than this are left to the machine's regular looks at memory.</summary>
    public const long Threshold = 1 << 20;

#pragma warning disable IDE1006 // thread-static: t_ marks a field each thread has its own of
    [ThreadStatic]
    private static Action<long>? t_check;
#pragma warning restore IDE1006

    /// <summary>Who is asked on this thread: the machine whose script code runs, or none.</summary>
    public static Action<long>? Check
    {
        get => t_check;
        set => t_check = value;
    }

    /// <summary>Raises the memory error of the running machine when <paramref name="bytes"/> more would pass its limits.</summary>
    public static void Ask(long bytes)
    {
        if (bytes >= Threshold) t_check?.Invoke(bytes);
    }
}
