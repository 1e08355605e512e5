using System.Runtime.CompilerServices;
using Toqn.Vm.Bytecode;
using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

internal sealed partial class Machine
{
    // Work the interpreter loop hands out of itself, kept out of it so that its few registers go to its own
    // state. Each reads and writes the fiber's stack by index, as the full step does.

    /// <summary>The general form of a binary operator; a join of strings is charged by its length, a compare of
    /// strings by the characters it reads.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Value Operation(OpCode op, in Value a, in Value b)
    {
        if (op is OpCode.Lt or OpCode.Le or OpCode.Gt or OpCode.Ge) return StepCompare(op, a, b);
        var result = Arithmetic.Binary(op, a, b);
        if (op == OpCode.Add && result.Obj is string joined) Charge(joined.Length, Costs.CharsPerUnit);
        return result;
    }

    /// <summary>Replaces the value on top of the stack with its member <paramref name="name"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GetMemberOnTop(Fiber f, string name, ref InlineCache ic)
    {
        int top = f.Sp - 1;
        var v = GetMember(f.Stack[top], name, ref ic);
        f.Stack[top] = v;
    }

    /// <summary>obj val -> obj' (<paramref name="keep"/>) or nothing: sets member <paramref name="name"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SetMemberOnTop(Fiber f, string name, ref InlineCache ic, bool keep)
    {
        int obj = f.Sp - 2;
        var updated = SetMember(f.Stack[obj], name, f.Stack[obj + 1], ref ic, keep);
        if (keep)
        {
            f.Stack[obj] = updated;
            f.Sp = obj + 1;
        }
        else f.Sp = obj;
    }

    /// <summary>A closure of the function the instruction at <paramref name="pc"/> names, its captures read
    /// from the words after it; <paramref name="words"/> is the instruction's width.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Value MakeClosure(Fiber f, Closure enclosing, int bp, ref int pc, out int words)
    {
        var p = (FunctionProto)enclosing.Proto.Constants[Unsafe.Add(ref pc, 1)].Obj!;
        var ups = p.UpvalueCount == 0 ? [] : new Upvalue[p.UpvalueCount];
        for (int i = 0; i < ups.Length; i++)
        {
            bool isLocal = Unsafe.Add(ref pc, 2 + 2 * i) != 0;
            int index = Unsafe.Add(ref pc, 3 + 2 * i);
            ups[i] = isLocal ? f.Capture(bp + index) : enclosing.Upvalues[index];
        }
        words = 2 + 2 * ups.Length;
        return Value.Fn(new Closure(p, ups));
    }

    /// <summary>Array and map literals, their pushes and string joins: takes the counted values below
    /// <paramref name="top"/> (and the array or map below them for a push) and leaves one value in their
    /// place; returns how many slots it took.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Gather(Fiber f, OpCode op, int top, int n)
    {
        var stack = f.Stack;
        switch (op)
        {
            case OpCode.NewArray:
                {
                    // Exactly as long as the literal: a pushed-to array grows as it goes.
                    var items = n == 0 ? [] : new Value[n];
                    Array.Copy(stack, top - n, items, 0, n);
                    stack[top - n] = Value.Arr(new QnArray(items, n));
                    return n;
                }
            case OpCode.ArrayPush:
                {
                    var arr = stack[top - n - 1].AsArray;
                    for (int i = top - n; i < top; i++) arr.Add(stack[i]);
                    return n + 1;
                }
            case OpCode.NewMap:
            case OpCode.MapPush:
                {
                    bool fresh = op == OpCode.NewMap;
                    var map = fresh ? new QnMap(n) : stack[top - 2 * n - 1].AsMap;
                    for (int i = top - 2 * n; i < top; i += 2)
                    {
                        StepKey(stack[i]);
                        map.Set(stack[i], stack[i + 1]);
                    }
                    if (!fresh) return 2 * n + 1;
                    stack[top - 2 * n] = Value.MapOf(map);
                    return 2 * n;
                }
            default:
                {
                    string text = ConcatTexts(stack, top - n, n);
                    stack[top - n] = Value.Str(text);
                    Charge(text.Length, Costs.CharsPerUnit);
                    return n;
                }
        }
    }
}
