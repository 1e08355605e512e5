using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

/// <summary>A stack of frames and values: the top-level one for host entries, one per routine.</summary>
internal sealed class Fiber
{
    public Value[] Stack = new Value[256];
    public int Sp;
    public CallFrame[] Frames = new CallFrame[16];
    public int FrameCount;
    public TryHandler[] Handlers = new TryHandler[4];
    public int HandlerCount;
    public Upvalue? OpenUpvalues;

    /// <summary>For routines: when to resume (VM clock seconds); set by <c>wait</c>.</summary>
    public double WakeAt;
    public bool IsRoutine;
    public bool Suspended;
    public bool Done;
    /// <summary>Nested runs of this fiber from C# (a native calling back into script); a routine can only
    /// suspend at its outermost run.</summary>
    public int RunDepth;
    public string Name = "main";

    public void EnsureStack(int needed)
    {
        if (needed <= Stack.Length) return;
        int size = Stack.Length;
        while (size < needed) size *= 2;
        Array.Resize(ref Stack, size);
        for (var uv = OpenUpvalues; uv is not null; uv = uv.Next) uv.Stack = Stack;
    }

    public void CloseUpvalues(int fromSlot)
    {
        while (OpenUpvalues is { } uv && uv.Slot >= fromSlot)
        {
            uv.Closed = Stack[uv.Slot];
            uv.Stack = null;
            OpenUpvalues = uv.Next;
        }
    }

    public Upvalue Capture(int slot)
    {
        Upvalue? prev = null;
        var uv = OpenUpvalues;
        while (uv is not null && uv.Slot > slot)
        {
            prev = uv;
            uv = uv.Next;
        }
        if (uv is not null && uv.Slot == slot) return uv;
        var created = new Upvalue(Stack, slot) { Next = uv };
        if (prev is null) OpenUpvalues = created;
        else prev.Next = created;
        return created;
    }
}
