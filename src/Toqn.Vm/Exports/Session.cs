using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Toqn.Vm.Hosting;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Vm.Exports;

/// <summary>
/// The state behind the entry points: the running machine, the thread that started it, the return cell,
/// the host's callbacks and the host calls in progress. Cells are encoded here: a kind in bits 56 to 63;
/// pushed cells and the return cell carry the machine's generation (bits 40 to 55) so a cell kept from an
/// earlier start reads as empty; argument cells carry the serial number of their host call (bits 16 to
/// 47), so they stop working when that call ends.
/// </summary>
internal static unsafe class Session
{
    /// <summary>Host ids below this are the host's type ids: never handed to the destruct callback.</summary>
    public const long FirstObjectId = 1024;

    /// <summary>More pushes than this without pops is a host leak; the pushes fail instead of growing.</summary>
    public const int MaxPushed = 1 << 20;

    private const long KindMask = 0xFFL << 56;
    private const long ReturnKind = 1L << 56;
    private const long PushedKind = 2L << 56;
    private const long ArgumentKind = 3L << 56;
    private const long GenerationMask = 0xFFFFL << 40;
    private const long IndexMask = (1L << 40) - 1;

    private static int s_mainThread;

    // The running machine as seen from its own thread only: one thread-local read answers both "started?"
    // and "right thread?" on every entry point.
#pragma warning disable IDE1006 // thread-static: t_ marks a field each thread has its own of
    [ThreadStatic]
    private static Machine? t_vm;
#pragma warning restore IDE1006
    private static ushort s_generation;
    private static string s_lastError = "";
    // The innermost host call, and the top 48 bits of its argument cells (the kind and the call's serial number, 0
    // outside host calls); an outer call's pair waits in OnHostCall's frame.
    private static HostCall? s_call;
    private static long s_argumentCells;
    private static int s_depth;
    private static uint s_nextSerial;
    private static Value s_ret;
    private static readonly HostEntry EntryAdapter = (slot, hostId, argc) => OnHostCall(slot, hostId, argc);
    private static readonly Action<long> ReleaseAdapter = OnReleased;

    public static Machine? Vm { get; private set; }

    // The running machine's host side, kept beside it: the machine makes it at its first use, behind a call.
    private static HostBindings? s_host;

    /// <summary>The values the host pushed to the running machine; only read while it runs.</summary>
    public static List<Value> Pushed => s_host!.Pushed;

    public static delegate* managed<long, void> Destruct;
    public static delegate* managed<void> Throw;
    public static delegate* managed<int, long, short, int> Entry;

    public static bool OnMainThread => Environment.CurrentManagedThreadId == s_mainThread;

    // The machine thread's stack (ThreadStack) as one word, its first page in the high 44 bits and its length in
    // pages in the low 20 (0: not known), learnt at the first host call after a start.
    private const int PageShift = 12;
    private const int LengthBits = 20;
    private static ulong s_stackPages;
    private static bool s_stackKnown;
    // The same word while a host call runs, 0 otherwise: read in one load, it never pairs one thread's range
    // with another's host call.
    private static ulong s_hostCallStack;

    /// <summary>The machine, when it runs and this is its thread.</summary>
    public static Machine? Ready
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => InHostCallOnMachineThread() ? Vm : t_vm;
    }

    /// <summary>Whether the machine runs and this is its thread: <see cref="Ready"/> is not null, for an entry point that needs no machine.</summary>
    public static bool IsReady
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => InHostCallOnMachineThread() || t_vm is not null;
    }

    /// <summary>
    /// Whether a host call is in progress and the caller runs on the machine's thread, told without the
    /// thread-local read that costs most of a short entry point: while a host call runs, the machine's thread
    /// waits inside it, alive, so a frame inside that thread's stack can only be its own. Every other caller
    /// (outside host calls, or on another thread) goes on to the thread-local test and gets the same answers as
    /// before. With no host call the word is 0 and no address is in range.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool InHostCallOnMachineThread()
    {
        byte here = 0;
        ulong stack = s_hostCallStack;
        return ((ulong)&here >> PageShift) - (stack >> LengthBits) < (stack & ((1UL << LengthBits) - 1));
    }

    /// <summary>The stack range as <see cref="s_stackPages"/> keeps it; 0 for one that does not fit (or none).</summary>
    private static ulong StackPages((nuint Low, nuint Size) range)
    {
        ulong first = ((ulong)range.Low + (1UL << PageShift) - 1) >> PageShift;
        ulong end = ((ulong)range.Low + range.Size) >> PageShift;
        if (end <= first || end - first >= 1UL << LengthBits || first >= 1UL << (64 - LengthBits))
        {
            return 0;
        }
        return first << LengthBits | (end - first);
    }

    /// <summary>Why an entry point cannot run now (not started, wrong thread), or OK.</summary>
    public static ErrorCode Check() =>
        t_vm is not null ? ErrorCode.OK
        : Vm is null ? Fail(ErrorCode.VM_NOT_START, "the qn vm is not started")
        : Fail(ErrorCode.NOT_IN_MAID_THREAD, "the qn vm was called from a thread other than the one that started it");

    public static string LastError
    {
        get => Vm?.LastError ?? s_lastError;
        set
        {
            s_lastError = value;
            if (Vm is { } vm) vm.LastError = value;
        }
    }

    public static ErrorCode Fail(ErrorCode code, string message)
    {
        LastError = message;
        return code;
    }

    public static bool InHostCall => s_depth > 0;

    public static ref Value Ret => ref s_ret;

    // ---- start and finish ----

    public static void Start(Machine vm)
    {
        Vm = vm;
        t_vm = vm;
        s_mainThread = Environment.CurrentManagedThreadId;
        s_generation++;
        s_depth = 0;
        s_stackKnown = false;
        s_hostCallStack = 0;
        s_call = null;
        s_argumentCells = 0;
        s_ret = Value.Nil;
        s_host = vm.Host;
        s_host.SetEntry(EntryAdapter, &OnHostCall);
        s_host.Released = ReleaseAdapter;
        HostLog.Attach(vm);
    }

    /// <summary>Drops the machine; host ids it still holds go to the destruct callback first.</summary>
    public static void Finish()
    {
        var vm = Vm;
        if (vm is null) return;
        try
        {
            vm.Shutdown(FirstObjectId);
        }
        finally
        {
            s_lastError = vm.LastError;
            Vm = null;
            s_host = null;
            t_vm = null;
            s_ret = Value.Nil;
            s_depth = 0;
            s_hostCallStack = 0;
            s_call = null;
            s_argumentCells = 0;
        }
    }

    // ---- cells ----

    public static nint RetCell => (nint)(ReturnKind | Generation);

    private static long Generation => (long)s_generation << 40;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static nint Push(Machine vm, in Value v)
    {
        var pushed = Pushed;
        if (pushed.Count >= MaxPushed) return PushRefused();
        pushed.Add(v);
        return (nint)(PushedKind | Generation | (long)(pushed.Count - 1));
    }

    // Out of line: inlined, the message alone makes every push entry point's frame several times larger.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static nint PushRefused()
    {
        Fail(ErrorCode.ILLEGAL_STKID, $"more than {MaxPushed} values pushed and not popped");
        return 0;
    }

    /// <summary>Pushed values below this index belong to an outer call and are not the current frame's.</summary>
    public static int FrameBase(Machine vm) => s_host!.CurrentCall?.PushedBase ?? 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static nint ArgumentCell(int index)
    {
        if (s_call is not { } call || (uint)(index - 1) >= (uint)call.ArgumentCount) return 0;
        return (nint)(s_argumentCells << 16 | (long)index);
    }

    /// <summary>The slot a cell names, or a null reference for a stale, foreign or empty cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ref Value Slot(Machine vm, nint cell)
    {
        long c = cell;
        switch (c & KindMask)
        {
            case ReturnKind:
                if ((c & ~KindMask) == Generation) return ref s_ret;
                break;
            case PushedKind:
                {
                    long index = c & IndexMask;
                    var pushed = Pushed;
                    if ((c & GenerationMask) == Generation && index < pushed.Count)
                        return ref CollectionsMarshal.AsSpan(pushed)[(int)index];
                    break;
                }
            case ArgumentKind:
                {
                    uint serial = (uint)(c >> 16);
                    int index = (int)(c & 0xFFFF);
                    if ((uint)s_argumentCells == serial && s_call is { } call && index >= 1 && index <= call.ArgumentCount)
                        return ref call[index];
                    break;
                }
        }
        return ref Unsafe.NullRef<Value>();
    }

    /// <summary>
    /// The slot of an argument cell of the host call in progress, asked on the machine's thread: the one case an
    /// entry point reads without the full cell decoding. A null reference for anything else, which the caller then
    /// reads the full way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ref Value CurrentArgument(nint cell)
    {
        long c = cell;
        if (c >> 16 == s_argumentCells && s_call is { } call && InHostCallOnMachineThread())
        {
            // Index from 0: argument cells number them from 1, and 0 wraps out of range.
            uint index = (uint)(c & 0xFFFF) - 1;
            if (index < (uint)call.ArgumentCount) return ref call.Arguments[call.ArgumentStart + (int)index];
        }
        return ref Unsafe.NullRef<Value>();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Value Read(Machine vm, nint cell)
    {
        ref Value slot = ref Slot(vm, cell);
        return Unsafe.IsNullRef(ref slot) ? Value.Nil : slot;
    }

    /// <summary>Stores into a cell; a bad cell sets the last error and, inside a host call, raises it on the host side.</summary>
    public static void Write(Machine vm, nint cell, in Value v)
    {
        ref Value slot = ref Slot(vm, cell);
        if (!Unsafe.IsNullRef(ref slot))
        {
            slot = v;
            return;
        }
        Raise(ErrorCode.ILLEGAL_STKID, $"ILLEGAL_STKID: no cell {cell} to store into");
    }

    /// <summary>Reports the failure of an entry point that has no result code: the last error, and inside a
    /// host call the throw callback, so the host's binding fails right there with this message.</summary>
    public static void Raise(ErrorCode code, string message)
    {
        Fail(code, message);
        if (s_depth > 0 && Throw != null) Throw();
    }

    // ---- callbacks ----

    private static int OnHostCall(int slot, long hostId, short argc)
    {
        var entry = Entry;
        if (entry == null) throw new ScriptException("no host is attached: the entry callback is not registered");
        var outerCall = s_call;
        long outerCells = s_argumentCells;
        if (!s_stackKnown)
        {
            // Learnt here, on the machine's thread.
            s_stackPages = StackPages(ThreadStack.OfCurrentThread());
            s_stackKnown = true;
        }
        if (++s_nextSerial == 0) s_nextSerial = 1;
        s_argumentCells = ArgumentKind >> 16 | s_nextSerial;
        s_call = s_host?.CurrentCall;
        if (s_depth++ == 0) s_hostCallStack = s_stackPages;
        int code;
        try
        {
            code = entry(slot, hostId, argc);
        }
        finally
        {
            if (--s_depth == 0) s_hostCallStack = 0;
            s_call = outerCall;
            s_argumentCells = outerCells;
        }
        if (slot == ReservedSlots.ClearRef && hostId == -1) ForgetClearedHandle();
        return code;
    }

    /// <summary>The host's slot 4 forgot a script handle on the script's request; the handle goes with it.</summary>
    private static void ForgetClearedHandle()
    {
        if (Vm is not { } vm || vm.Host.CurrentCall is not { Function.Owner: null } call) return;
        if (call.ArgumentCount > 0 && call[1].IsInt) vm.Host.Handles.Free(call[1].AsInt);
    }

    private static void OnReleased(long id)
    {
        if (id >= FirstObjectId && Destruct != null) Destruct(id);
    }
}
