namespace Toqn.Vm.Values;

/// <summary>Hard bounds that keep a script from exhausting the host.</summary>
internal static class Limits
{
    public const int MaxStringLength = 1 << 24;
    public const int MaxArrayLength = 1 << 22;
    public const int MaxMapCount = 1 << 22;
    public const int MaxFrames = 1000;
    /// <summary>Host-to-script re-entries (natives calling back into script) nest on the host's own stack.</summary>
    public const int MaxReentry = 48;
    /// <summary>Nested runs of the interpreter on the host's stack: re-entries, field initialisers that make
    /// objects, imports inside imports.</summary>
    public const int MaxNestedRuns = 100;
    public const int MaxNesting = 100;
    public const int MaxLocals = 250;
    public const int MaxArguments = 250;
    public const int MaxFormatDepth = 32;
    public const long DefaultBudget = 400_000_000;
    /// <summary>Budget units between two looks at the clock and at memory.</summary>
    public const long BudgetSlice = 4096;
    /// <summary>What catching a thrown error costs, in budget units (about as long as this many loop turns).</summary>
    public const long ThrowCost = 1000;
    /// <summary>Memory the values of one machine may hold, in bytes, unless the host sets another cap or the
    /// process may have less (<see cref="DefaultMemoryCap"/>).</summary>
    public const long MaxDefaultMemoryCap = 1L << 30;

    /// <summary>
    /// Three quarters of the heap the process may have (a heap hard limit, a container's memory limit, the machine's
    /// memory): past it the scripts may allocate no more, whoever holds the rest, since the runtime running out ends
    /// the whole process.
    /// </summary>
    public static readonly long ProcessHeapRoom = HeapRoomFor(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes);

    /// <summary>The cap a machine starts with: <see cref="MaxDefaultMemoryCap"/>, or <see cref="ProcessHeapRoom"/> when
    /// that is less, so that a script exhausting memory meets its cap, a script error, first.</summary>
    public static readonly long DefaultMemoryCap = Math.Min(MaxDefaultMemoryCap, ProcessHeapRoom);

    /// <summary>Three quarters of <paramref name="availableBytes"/> (0 or less: unknown, no bound).</summary>
    public static long HeapRoomFor(long availableBytes) => availableBytes > 0 ? availableBytes / 4 * 3 : long.MaxValue;

    /// <summary>The longest program text, in bytes of its file or archive entry.</summary>
    public const int MaxProgramBytes = 1 << 24;
}
