using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

/// <summary>A captured variable: open while its slot lives on a routine's stack, closed (holding its own
/// value) once the slot's scope has ended.</summary>
internal sealed class Upvalue(Fiber fiber, int slot)
{
    public Fiber? Fiber = fiber;
    public readonly int Slot = slot;
    public Value Closed;
    public Upvalue? Next;

    public Value Get() => Fiber is { } f ? f.Stack[Slot] : Closed;

    public void Set(in Value v)
    {
        if (Fiber is { } f) f.Stack[Slot] = v;
        else Closed = v;
    }
}
