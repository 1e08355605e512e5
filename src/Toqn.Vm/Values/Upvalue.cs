namespace Toqn.Vm.Values;

/// <summary>A captured variable: open while its slot lives on a routine's stack (the stack's owner
/// re-points it when the stack grows), closed (holding its own value) once the slot's scope has ended.</summary>
internal sealed class Upvalue(Value[] stack, int slot)
{
    public Value[]? Stack = stack;
    public readonly int Slot = slot;
    public Value Closed;
    public Upvalue? Next;

    public Value Get() => Stack is { } s ? s[Slot] : Closed;

    public void Set(in Value v)
    {
        if (Stack is { } s) s[Slot] = v;
        else Closed = v;
    }
}
