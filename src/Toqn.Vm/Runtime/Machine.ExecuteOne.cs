/*
 * Executes one bytecode instruction of the script VM for a fiber. It copies the fiber's stack, top
 * frame, ip, sp and bp into locals, decodes the opcode and its operands from the function's code,
 * and acts in one switch. Int operands and sites whose inline cache matches are mostly handled in
 * place; the rest goes to helpers such as Arithmetic, GetMember, CallValue and Invoke. A call that
 * fits pushes a frame and a return pops one, each moving the locals to the new top frame so that
 * the shared tail can store ip and sp there. Paths that return early have stored that state
 * themselves.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Toqn.Vm.Bytecode;
using Toqn.Vm.Library;
using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

internal sealed partial class Machine
{
    /// <summary>
    /// Runs the one instruction at the running frame's ip with its whole meaning: the interpreter loop's fast
    /// paths hand everything else here, and a traced run takes every instruction here. Returns true when
    /// the run is over (the frame count fell back to <paramref name="stopFrame"/>, with its result in
    /// <paramref name="result"/>); otherwise ip, sp and the frames are written back for the loop to read.
    /// </summary>
    private bool ExecuteOne(Fiber f, int stopFrame, out Value result)
    {
        // Code is read without bounds checks: CodeCheck has seen that every instruction, operand and jump of
        // the code lies inside it. The frame is found again wherever C# code that may run script (and so grow
        // the fiber's frames or stack) was called.
        Value[] stack = f.Stack;
        // A ref into the array itself: should Frames be replaced by a larger array, this ref would
        // still point into the old one and a later write to frame.Ip would be lost.
        ref CallFrame frame = ref f.Frames[f.FrameCount - 1];
        // sp is the index of the next free slot, so the top value is at sp - 1. bp is the frame's
        // slot 0, which holds the callee or the receiver ('this'); arguments and locals follow
        // from bp + 1.
        int sp = f.Sp, ip = frame.Ip, bp = frame.Bp;
        var proto = frame.Closure.Proto;
        ref int code = ref MemoryMarshal.GetArrayDataReference(proto.Code);
        bool trace = InstructionTrace.Enabled;
        result = default;

        // Traced before ip moves on, so the trace gets the instruction's own position and the
        // depth of the frame's stack before it runs.
        if (trace) InstructionTrace.Step(proto, ip, sp - bp);
        // After this read ip points at the first operand and ip - 1 at the opcode. Cases that
        // serve several opcodes read theirs again at ip - 1, which must happen before an operand
        // is consumed. An operand that is skipped or read twice would make the next instruction be
        // decoded from the wrong place.
        switch ((OpCode)Unsafe.Add(ref code, ip++))
        {
            case OpCode.Const: stack[sp++] = proto.Constants[Unsafe.Add(ref code, ip++)]; break;
            case OpCode.SmallInt: stack[sp++] = Value.Int(Unsafe.Add(ref code, ip++)); break;
            // A default Value is nil, which other cases rely on when they store default for a
            // missing result.
            case OpCode.Nil: stack[sp++] = default; break;
            case OpCode.True: stack[sp++] = Value.Bool(true); break;
            case OpCode.False: stack[sp++] = Value.Bool(false); break;
            case OpCode.Pop: sp--; break;
            case OpCode.Dup: stack[sp] = stack[sp - 1]; sp++; break;
            // Copies the top pair in its order: a, b becomes a, b, a, b. Both reads use the old
            // sp, so sp moves after the two stores.
            case OpCode.Dup2: stack[sp] = stack[sp - 2]; stack[sp + 1] = stack[sp - 1]; sp += 2; break;
            // Scalars are copied without their (null) object field so the store needs no write barrier.
            case OpCode.LoadLocal:
                {
                    ref var src = ref stack[bp + Unsafe.Add(ref code, ip++)];
                    if (src.Obj is null) stack[sp++] = Value.Scalar(src.Tag, src.Bits);
                    else stack[sp++] = src;
                    break;
                }
            case OpCode.LoadLocalAddImm:
                {
                    ref var src = ref stack[bp + Unsafe.Add(ref code, ip++)];
                    int delta = Unsafe.Add(ref code, ip++);
                    // Int arithmetic wraps at 64 bits instead of failing: the largest long plus 1
                    // gives the smallest long. The other int cases that add, subtract, multiply or
                    // negate follow the same rule.
                    if (src.Tag == ValueTag.Int) stack[sp++] = Value.Int(unchecked(src.Bits + delta));
                    else
                    {
                        // ip is stored before a helper that can throw, because an error finds its
                        // script line through frame.Ip. The local ip is lost when an exception
                        // leaves this method.
                        frame.Ip = ip;
                        stack[sp] = Arithmetic.AddImmediate(src, delta);
                        sp++;
                    }
                    break;
                }
            case OpCode.StoreLocal:
                {
                    // The slot is read through a ref after sp has dropped; that works because
                    // popping does not clear the slot. Just one of the two branches runs, so the
                    // operand is consumed once.
                    ref var src = ref stack[--sp];
                    if (src.Obj is null) stack[bp + Unsafe.Add(ref code, ip++)] = Value.Scalar(src.Tag, src.Bits);
                    else stack[bp + Unsafe.Add(ref code, ip++)] = src;
                    break;
                }
            // Captured variables are reached through Upvalue objects rather than stack slots, so
            // closures holding the same Upvalue see each other's writes.
            case OpCode.LoadUpval: stack[sp++] = frame.Closure.Upvalues[Unsafe.Add(ref code, ip++)].Get(); break;
            case OpCode.StoreUpval: frame.Closure.Upvalues[Unsafe.Add(ref code, ip++)].Set(stack[--sp]); break;
            case OpCode.LoadModule:
                {
                    // Globals come from the program that owns the running function, not from its
                    // caller, so a function called from another program still sees its own module
                    // variables.
                    ref var src = ref proto.Program.Globals[Unsafe.Add(ref code, ip++)];
                    if (src.Obj is null) stack[sp++] = Value.Scalar(src.Tag, src.Bits);
                    else stack[sp++] = src;
                    break;
                }
            case OpCode.StoreModule:
                {
                    ref var src = ref stack[--sp];
                    if (src.Obj is null) proto.Program.Globals[Unsafe.Add(ref code, ip++)] = Value.Scalar(src.Tag, src.Bits);
                    else proto.Program.Globals[Unsafe.Add(ref code, ip++)] = src;
                    break;
                }
            case OpCode.LoadName:
                {
                    int k = Unsafe.Add(ref code, ip++);
                    ref var ic = ref proto.Caches[Unsafe.Add(ref code, ip++)];
                    // At a LoadName site ic.Index holds the value of _namesVersion at the time of
                    // the lookup, not a field position. Raising _namesVersion therefore makes the
                    // names cached at these sites stale at once, without visiting them.
                    if (ReferenceEquals(ic.Key, proto.Program) && ic.Index == _namesVersion)
                    {
                        stack[sp++] = ic.Found;
                        break;
                    }
                    frame.Ip = ip;
                    f.Sp = sp;
                    var v = ResolveName(proto.Program, proto.Constants[k].AsString);
                    // Filled after ResolveName has returned, so a lookup that throws leaves the
                    // cache as it was.
                    ic.Key = proto.Program;
                    ic.Index = _namesVersion;
                    ic.Found = v;
                    stack[sp++] = v;
                    break;
                }

            case OpCode.GetField:
                {
                    int k = Unsafe.Add(ref code, ip++);
                    ref var ic = ref proto.Caches[Unsafe.Add(ref code, ip++)];
                    // A hit needs the same class object, so an instance of a subclass misses even
                    // where it inherits the field. On a hit ic.Index is used directly as a
                    // position in Fields, so whatever fills this cache with a class as Key must
                    // store a real field position with it.
                    if (ExactCast.Instance(stack[sp - 1].Obj) is { } inst && ReferenceEquals(ic.Key, inst.Class))
                    {
                        ref var field = ref inst.Fields[ic.Index];
                        if (field.Obj is null) stack[sp - 1] = Value.Scalar(field.Tag, field.Bits);
                        else stack[sp - 1] = field;
                        break;
                    }
                    frame.Ip = ip;
                    f.Sp = sp;
                    var v = GetMember(stack[sp - 1], proto.Constants[k].AsString, ref ic);
                    // sp and bp are indexes and stay right when the stack is moved to a larger
                    // array; the array and the frame ref do not, so those two are fetched again
                    // before the result is stored.
                    stack = f.Stack;
                    frame = ref f.Frames[f.FrameCount - 1];
                    stack[sp - 1] = v;
                    break;
                }
            case OpCode.SetField:
            case OpCode.SetFieldPop:
                {
                    // The stack holds target, value. SetField leaves the target on top, not the
                    // assigned value, while SetFieldPop removes both, so sp falls by 1 or by 2.
                    bool keep = (OpCode)Unsafe.Add(ref code, ip - 1) == OpCode.SetField;
                    int k = Unsafe.Add(ref code, ip++);
                    ref var ic = ref proto.Caches[Unsafe.Add(ref code, ip++)];
                    if (ExactCast.Instance(stack[sp - 2].Obj) is { } inst && ReferenceEquals(ic.Key, inst.Class))
                    {
                        inst.Fields[ic.Index] = stack[sp - 1];
                        sp -= keep ? 1 : 2;
                        break;
                    }
                    frame.Ip = ip;
                    f.Sp = sp;
                    var updated = SetMember(stack[sp - 2], proto.Constants[k].AsString, stack[sp - 1], ref ic, keep);
                    stack = f.Stack;
                    frame = ref f.Frames[f.FrameCount - 1];
                    if (keep)
                    {
                        // The result of SetMember replaces the target in its slot, so what stays
                        // on the stack is the target as SetMember hands it back, which need not be
                        // the value that was there before.
                        stack[sp - 2] = updated;
                        sp--;
                    }
                    else sp -= 2;
                    break;
                }
            case OpCode.GetThisField:
                {
                    int k = Unsafe.Add(ref code, ip++);
                    ref var ic = ref proto.Caches[Unsafe.Add(ref code, ip++)];
                    // Slot 0 of the frame is 'this', so the receiver is read at bp and does not
                    // have to be pushed first; the field goes on top as a new value.
                    if (ExactCast.Instance(stack[bp].Obj) is { } inst && ReferenceEquals(ic.Key, inst.Class))
                    {
                        ref var field = ref inst.Fields[ic.Index];
                        if (field.Obj is null) stack[sp++] = Value.Scalar(field.Tag, field.Bits);
                        else stack[sp++] = field;
                        break;
                    }
                    frame.Ip = ip;
                    f.Sp = sp;
                    var v = GetMember(stack[bp], proto.Constants[k].AsString, ref ic);
                    stack = f.Stack;
                    frame = ref f.Frames[f.FrameCount - 1];
                    stack[sp++] = v;
                    break;
                }
            case OpCode.GetThisField2:
                {
                    int k = Unsafe.Add(ref code, ip++);
                    ref var ic = ref proto.Caches[Unsafe.Add(ref code, ip++)];
                    int k2 = Unsafe.Add(ref code, ip++);
                    ref var ic2 = ref proto.Caches[Unsafe.Add(ref code, ip++)];
                    // Both caches must match before anything is written. If one misses, the two
                    // fields are read together by PushThisFields, so no half-finished pair is left
                    // behind.
                    if (ExactCast.Instance(stack[bp].Obj) is { } inst && ReferenceEquals(ic.Key, inst.Class) && ReferenceEquals(ic2.Key, inst.Class))
                    {
                        ref var first = ref inst.Fields[ic.Index];
                        if (first.Obj is null) stack[sp] = Value.Scalar(first.Tag, first.Bits);
                        else stack[sp] = first;
                        ref var second = ref inst.Fields[ic2.Index];
                        if (second.Obj is null) stack[sp + 1] = Value.Scalar(second.Tag, second.Bits);
                        else stack[sp + 1] = second;
                        sp += 2;
                        break;
                    }
                    frame.Ip = ip;
                    f.Sp = sp;
                    // PushThisFields puts its two values in the slots at sp and sp + 1 and leaves
                    // it to the caller to count them; here sp is raised by 2 afterwards, while
                    // JumpIfNotThisFields reads them and lets them go.
                    PushThisFields(f, bp, proto.Constants[k].AsString, ref ic, proto.Constants[k2].AsString, ref ic2);
                    stack = f.Stack;
                    frame = ref f.Frames[f.FrameCount - 1];
                    sp += 2;
                    break;
                }
            case OpCode.SetThisField:
                {
                    int k = Unsafe.Add(ref code, ip++);
                    ref var ic = ref proto.Caches[Unsafe.Add(ref code, ip++)];
                    if (ExactCast.Instance(stack[bp].Obj) is { } inst && ReferenceEquals(ic.Key, inst.Class))
                    {
                        ref var value = ref stack[--sp];
                        if (value.Obj is null) inst.Fields[ic.Index] = Value.Scalar(value.Tag, value.Bits);
                        else inst.Fields[ic.Index] = value;
                        break;
                    }
                    frame.Ip = ip;
                    f.Sp = sp;
                    // The value stays on the stack during the call and is popped afterwards, so it
                    // lies below f.Sp if SetMember runs script. The false asks for no kept target,
                    // and the return value is dropped.
                    SetMember(stack[bp], proto.Constants[k].AsString, stack[sp - 1], ref ic, false);
                    stack = f.Stack;
                    frame = ref f.Frames[f.FrameCount - 1];
                    sp--;
                    break;
                }
            case OpCode.IncThisField:
                {
                    int k = Unsafe.Add(ref code, ip++);
                    int delta = Unsafe.Add(ref code, ip++);
                    ref var ic = ref proto.Caches[Unsafe.Add(ref code, ip++)];
                    // On a hit the int field is changed in place and the stack is not touched. A
                    // matching class whose field is not an int leaves both ifs and takes the same
                    // slow path as a cache miss.
                    if (ExactCast.Instance(stack[bp].Obj) is { } inst && ReferenceEquals(ic.Key, inst.Class))
                    {
                        ref var field = ref inst.Fields[ic.Index];
                        if (field.Tag == ValueTag.Int)
                        {
                            field = Value.Int(unchecked(field.Bits + delta));
                            break;
                        }
                    }
                    frame.Ip = ip;
                    f.Sp = sp;
                    IncrementField(stack[bp], proto.Constants[k].AsString, delta, ref ic);
                    stack = f.Stack;
                    frame = ref f.Frames[f.FrameCount - 1];
                    break;
                }
            case OpCode.GetIndex:
                {
                    ref var o = ref stack[sp - 2];
                    ref var i = ref stack[sp - 1];
                    // The casts to ulong fold two range checks into one: an index of -1 becomes
                    // 18446744073709551615, which is not below Count. Negative and too large
                    // indexes thus go on to GetIndex below, as does an index that is not an int.
                    if (ExactCast.Array(o.Obj) is { } arr && i.Tag == ValueTag.Int && (ulong)i.Bits < (ulong)arr.Count)
                    {
                        stack[sp - 2] = arr.Items[i.Bits];
                        sp--;
                        break;
                    }
                    if (ExactCast.Map(o.Obj) is { } map)
                    {
                        // Just string keys of at least Costs.HashedCharsPerUnit characters go
                        // through StepKey here, because the work of hashing grows with the length;
                        // other keys skip the call to keep plain lookups short.
                        if (i.Tag == ValueTag.String && i.AsString.Length >= Costs.HashedCharsPerUnit) StepKey(i);
                        // A key that is not in the map gives nil and no error. The result takes
                        // the map's slot, and dropping the key leaves it on top.
                        stack[sp - 2] = map.TryGet(i, out var found) ? found : default;
                        sp--;
                        break;
                    }
                    frame.Ip = ip;
                    stack[sp - 2] = GetIndex(o, i);
                    sp--;
                    break;
                }
            case OpCode.SetIndex:
                {
                    ref var o = ref stack[sp - 3];
                    ref var i = ref stack[sp - 2];
                    // The stack holds container, index, value, and all three are popped with no
                    // result. This path overwrites existing elements only: an index equal to
                    // Count, one past the last element, goes on to SetIndex.
                    if (ExactCast.Array(o.Obj) is { } arr && i.Tag == ValueTag.Int && (ulong)i.Bits < (ulong)arr.Count)
                    {
                        arr.Items[i.Bits] = stack[sp - 1];
                        sp -= 3;
                        break;
                    }
                    frame.Ip = ip;
                    if (ExactCast.Map(o.Obj) is { } map)
                    {
                        if (i.Tag == ValueTag.String && i.AsString.Length >= Costs.HashedCharsPerUnit) StepKey(i);
                        map.Set(i, stack[sp - 1]);
                    }
                    else SetIndex(o, i, stack[sp - 1]);
                    sp -= 3;
                    break;
                }

            case OpCode.Add:
                {
                    // a is a ref to the slot of the left operand, so assigning to it stores the
                    // result; lowering sp then drops the right operand and leaves the result on
                    // top. The other binary operators work the same way.
                    ref var a = ref stack[sp - 2];
                    ref var b = ref stack[sp - 1];
                    // Two operands of the same number kind are added here. An int with a real goes
                    // to Arithmetic.Binary, as do strings, since the two Tag tests match neither.
                    if (a.Tag == ValueTag.Int && b.Tag == ValueTag.Int) a = Value.Int(unchecked(a.Bits + b.Bits));
                    else if (a.Tag == ValueTag.Real && b.Tag == ValueTag.Real) a = Value.Real(a.AsReal + b.AsReal);
                    else
                    {
                        frame.Ip = ip;
                        a = Arithmetic.Binary(OpCode.Add, a, b);
                        // Joining strings costs work in proportion to the result, so its length is
                        // charged to the run on top of the instruction itself.
                        if (a.Obj is string joined) Charge(joined.Length, Costs.CharsPerUnit);
                    }
                    sp--;
                    break;
                }
            case OpCode.Sub:
                {
                    ref var a = ref stack[sp - 2];
                    ref var b = ref stack[sp - 1];
                    if (a.Tag == ValueTag.Int && b.Tag == ValueTag.Int) a = Value.Int(unchecked(a.Bits - b.Bits));
                    else if (a.Tag == ValueTag.Real && b.Tag == ValueTag.Real) a = Value.Real(a.AsReal - b.AsReal);
                    else
                    {
                        frame.Ip = ip;
                        a = Arithmetic.Binary(OpCode.Sub, a, b);
                    }
                    sp--;
                    break;
                }
            case OpCode.Mul:
                {
                    ref var a = ref stack[sp - 2];
                    ref var b = ref stack[sp - 1];
                    if (a.Tag == ValueTag.Int && b.Tag == ValueTag.Int) a = Value.Int(unchecked(a.Bits * b.Bits));
                    else if (a.Tag == ValueTag.Real && b.Tag == ValueTag.Real) a = Value.Real(a.AsReal * b.AsReal);
                    else
                    {
                        frame.Ip = ip;
                        a = Arithmetic.Binary(OpCode.Mul, a, b);
                    }
                    sp--;
                    break;
                }
            case OpCode.Mod:
                {
                    ref var a = ref stack[sp - 2];
                    ref var b = ref stack[sp - 1];
                    // The test b > 0 keeps out the two cases where C#'s % throws: a zero divisor,
                    // and the smallest long with -1. For a positive divisor the remainder takes
                    // the sign of the left operand, so -7 % 3 gives -1.
                    if (a.Tag == ValueTag.Int && b.Tag == ValueTag.Int && b.Bits > 0) a = Value.Int(a.Bits % b.Bits);
                    else
                    {
                        frame.Ip = ip;
                        a = Arithmetic.Binary(OpCode.Mod, a, b);
                    }
                    sp--;
                    break;
                }
            case OpCode.Div:
            case OpCode.IDiv:
                {
                    frame.Ip = ip;
                    // Division has no short path even for two ints. The opcode at ip - 1 tells
                    // Arithmetic.Binary which of the two divisions to do, and the result replaces
                    // the left operand.
                    stack[sp - 2] = Arithmetic.Binary((OpCode)Unsafe.Add(ref code, ip - 1), stack[sp - 2], stack[sp - 1]);
                    sp--;
                    break;
                }
            case OpCode.Lt:
            case OpCode.Le:
            case OpCode.Gt:
            case OpCode.Ge:
                {
                    var order = (OpCode)Unsafe.Add(ref code, ip - 1);
                    ref var a = ref stack[sp - 2];
                    ref var b = ref stack[sp - 1];
                    // Two ints are compared directly; other pairs, two reals included, go through
                    // StepCompare.
                    if (a.Tag == ValueTag.Int && b.Tag == ValueTag.Int) a = Value.Bool(IntegerOrder(order, a.Bits, b.Bits));
                    else
                    {
                        frame.Ip = ip;
                        a = StepCompare(order, a, b);
                    }
                    sp--;
                    break;
                }
            case OpCode.Eq:
                {
                    ref var a = ref stack[sp - 2];
                    ref var b = ref stack[sp - 1];
                    // When both tags are the same and not above Int, the whole value lies in Bits
                    // and comparing them is enough. Values with different tags, such as an int and
                    // a real, are left to StepEqual, which has to decide whether they match. This
                    // depends on the order of the ValueTag members.
                    a = Value.Bool(a.Tag == b.Tag && a.Tag <= ValueTag.Int ? a.Bits == b.Bits : StepEqual(a, b));
                    sp--;
                    break;
                }
            case OpCode.Ne:
                {
                    ref var a = ref stack[sp - 2];
                    ref var b = ref stack[sp - 1];
                    // Must stay the exact negation of Eq: the brackets put the whole conditional
                    // under the '!', not just its test.
                    a = Value.Bool(!(a.Tag == b.Tag && a.Tag <= ValueTag.Int ? a.Bits == b.Bits : StepEqual(a, b)));
                    sp--;
                    break;
                }
            case OpCode.Neg:
                {
                    ref var a = ref stack[sp - 1];
                    // Negating the smallest long wraps to itself, as it has no positive
                    // counterpart.
                    if (a.Tag == ValueTag.Int) a = Value.Int(unchecked(-a.Bits));
                    else
                    {
                        frame.Ip = ip;
                        a = Arithmetic.Negate(a);
                    }
                    break;
                }
            case OpCode.Not:
                {
                    ref var a = ref stack[sp - 1];
                    // Truth depends on the order of ValueTag: tags above Bool count as true
                    // whatever their bits, Bool is decided by its bits, and tags below it, nil
                    // among them, count as false. The int 0 is compared by tag, not by value. The
                    // result is the opposite, hence 0 for truthy.
                    bool truthy = a.Tag > ValueTag.Bool || (a.Tag == ValueTag.Bool && a.Bits != 0);
                    a = Value.Scalar(ValueTag.Bool, truthy ? 0 : 1);
                    break;
                }
            case OpCode.BitAnd:
            case OpCode.BitOr:
            case OpCode.BitXor:
            case OpCode.Shl:
            case OpCode.Shr:
                {
                    ref var a = ref stack[sp - 2];
                    ref var b = ref stack[sp - 1];
                    var bitOp = (OpCode)Unsafe.Add(ref code, ip - 1);
                    // Shifts are sent to Arithmetic.Binary even for two ints, so the rules for
                    // shift counts live there. The conditional below therefore has three operators
                    // to tell apart, with BitXor as the last.
                    if (a.Tag == ValueTag.Int && b.Tag == ValueTag.Int && bitOp != OpCode.Shl && bitOp != OpCode.Shr)
                        a = Value.Int(bitOp == OpCode.BitAnd ? a.Bits & b.Bits : bitOp == OpCode.BitOr ? a.Bits | b.Bits : a.Bits ^ b.Bits);
                    else
                    {
                        frame.Ip = ip;
                        a = Arithmetic.Binary(bitOp, a, b);
                    }
                    sp--;
                    break;
                }
            case OpCode.BitNot:
                {
                    ref var a = ref stack[sp - 1];
                    if (a.Tag == ValueTag.Int) a = Value.Int(~a.Bits);
                    else
                    {
                        frame.Ip = ip;
                        a = Arithmetic.Complement(a);
                    }
                    break;
                }

            case OpCode.AddImm:
                {
                    // The immediate forms work on the top slot in place: the right operand comes
                    // from the code, so sp does not change.
                    ref var a = ref stack[sp - 1];
                    long n = Unsafe.Add(ref code, ip++);
                    if (a.Tag == ValueTag.Int) a = Value.Int(unchecked(a.Bits + n));
                    else
                    {
                        frame.Ip = ip;
                        a = Arithmetic.Binary(OpCode.Add, a, Value.Int(n));
                    }
                    break;
                }
            case OpCode.SubImm:
                {
                    ref var a = ref stack[sp - 1];
                    long n = Unsafe.Add(ref code, ip++);
                    if (a.Tag == ValueTag.Int) a = Value.Int(unchecked(a.Bits - n));
                    else
                    {
                        frame.Ip = ip;
                        a = Arithmetic.Binary(OpCode.Sub, a, Value.Int(n));
                    }
                    break;
                }
            case OpCode.LtImm:
            case OpCode.LeImm:
            case OpCode.GtImm:
            case OpCode.GeImm:
                {
                    // OrderOf turns the combined opcode into the plain Lt, Le, Gt or Ge that
                    // IntegerOrder and Arithmetic.Binary take. It is read before the operand,
                    // while ip - 1 is still the opcode.
                    var order = OrderOf((OpCode)Unsafe.Add(ref code, ip - 1));
                    ref var a = ref stack[sp - 1];
                    long n = Unsafe.Add(ref code, ip++);
                    if (a.Tag == ValueTag.Int) a = Value.Bool(IntegerOrder(order, a.Bits, n));
                    else
                    {
                        frame.Ip = ip;
                        a = Arithmetic.Binary(order, a, Value.Int(n));
                    }
                    break;
                }
            case OpCode.JumpIfNotLt:
            case OpCode.JumpIfNotLe:
            case OpCode.JumpIfNotGt:
            case OpCode.JumpIfNotGe:
                {
                    var order = OrderOf((OpCode)Unsafe.Add(ref code, ip - 1));
                    int off = Unsafe.Add(ref code, ip++);
                    ref var a = ref stack[sp - 2];
                    ref var b = ref stack[sp - 1];
                    bool holds;
                    if (a.Tag == ValueTag.Int && b.Tag == ValueTag.Int) holds = IntegerOrder(order, a.Bits, b.Bits);
                    else
                    {
                        frame.Ip = ip;
                        holds = StepCompare(order, a, b).IsTruthy;
                    }
                    // Both operands are popped whether or not the jump is taken, so the stack has
                    // the same depth on both ways on. The comparison's result is never pushed.
                    sp -= 2;
                    // Offsets count from the end of the instruction, after its last operand. With
                    // the opcode at 10 and an offset of 5 at 11, ip is 12 here and the jump goes
                    // to 17.
                    if (!holds) ip += off;
                    break;
                }
            case OpCode.JumpIfNotLtImm:
            case OpCode.JumpIfNotLeImm:
            case OpCode.JumpIfNotGtImm:
            case OpCode.JumpIfNotGeImm:
                {
                    var order = OrderOf((OpCode)Unsafe.Add(ref code, ip - 1));
                    // The operands lie in the order number, offset; both are read before the test,
                    // so ip is past the instruction whichever way it goes.
                    long n = Unsafe.Add(ref code, ip++);
                    int off = Unsafe.Add(ref code, ip++);
                    ref var a = ref stack[sp - 1];
                    bool holds;
                    if (a.Tag == ValueTag.Int) holds = IntegerOrder(order, a.Bits, n);
                    else
                    {
                        frame.Ip = ip;
                        holds = Arithmetic.Binary(order, a, Value.Int(n)).IsTruthy;
                    }
                    sp--;
                    if (!holds) ip += off;
                    break;
                }
            case OpCode.JumpIfNotLocalLtImm:
            case OpCode.JumpIfNotLocalLeImm:
            case OpCode.JumpIfNotLocalGtImm:
            case OpCode.JumpIfNotLocalGeImm:
                {
                    var order = OrderOf((OpCode)Unsafe.Add(ref code, ip - 1));
                    // The operand is a local read straight from its slot, so the stack is neither
                    // pushed nor popped. Slot, number and offset follow the opcode in that order.
                    ref var a = ref stack[bp + Unsafe.Add(ref code, ip++)];
                    long n = Unsafe.Add(ref code, ip++);
                    int off = Unsafe.Add(ref code, ip++);
                    bool holds;
                    if (a.Tag == ValueTag.Int) holds = IntegerOrder(order, a.Bits, n);
                    else
                    {
                        frame.Ip = ip;
                        holds = Arithmetic.Binary(order, a, Value.Int(n)).IsTruthy;
                    }
                    if (!holds) ip += off;
                    break;
                }
            case OpCode.JumpIfNotThisFields:
                {
                    int k = Unsafe.Add(ref code, ip++);
                    ref var ic = ref proto.Caches[Unsafe.Add(ref code, ip++)];
                    int k2 = Unsafe.Add(ref code, ip++);
                    ref var ic2 = ref proto.Caches[Unsafe.Add(ref code, ip++)];
                    // The comparison is itself an operand, stored as the plain opcode, so no
                    // OrderOf is needed. The instruction has six operands: a name and a cache for
                    // each field, this opcode and the offset.
                    var compare = (OpCode)Unsafe.Add(ref code, ip++);
                    int off = Unsafe.Add(ref code, ip++);
                    bool holds;
                    if (ExactCast.Instance(stack[bp].Obj) is { } inst && ReferenceEquals(ic.Key, inst.Class) && ReferenceEquals(ic2.Key, inst.Class))
                    {
                        ref var a = ref inst.Fields[ic.Index];
                        ref var b = ref inst.Fields[ic2.Index];
                        if (a.Tag == ValueTag.Int && b.Tag == ValueTag.Int)
                        {
                            // The last arm takes anything that is not Lt, Le or Gt as Ge, so the
                            // code must hold one of these four here.
                            holds = compare switch
                            {
                                OpCode.Lt => a.Bits < b.Bits,
                                OpCode.Le => a.Bits <= b.Bits,
                                OpCode.Gt => a.Bits > b.Bits,
                                _ => a.Bits >= b.Bits,
                            };
                        }
                        else
                        {
                            frame.Ip = ip;
                            holds = StepCompare(compare, a, b).IsTruthy;
                        }
                    }
                    else
                    {
                        frame.Ip = ip;
                        f.Sp = sp;
                        PushThisFields(f, bp, proto.Constants[k].AsString, ref ic, proto.Constants[k2].AsString, ref ic2);
                        stack = f.Stack;
                        frame = ref f.Frames[f.FrameCount - 1];
                        // The two fields lie just above the live stack. They are compared there
                        // and then abandoned, since sp is not raised, which leaves the depth the
                        // same as on the path that hits the cache.
                        holds = StepCompare(compare, stack[sp], stack[sp + 1]).IsTruthy;
                    }
                    if (!holds) ip += off;
                    break;
                }
            // The operand is read at ip without moving it, so the + 1 steps over it. With the
            // opcode at 20 and an offset of 4 at 21, the target is 21 + 4 + 1 = 26, the same as
            // counting from the end of the instruction.
            case OpCode.Jump: ip += Unsafe.Add(ref code, ip) + 1; break;
            case OpCode.JumpIfFalse:
                {
                    int off = Unsafe.Add(ref code, ip++);
                    if (!stack[--sp].IsTruthy) ip += off;
                    break;
                }
            case OpCode.JumpIfFalseKeep:
                {
                    int off = Unsafe.Add(ref code, ip++);
                    // When the jump is taken the tested value stays as the result; otherwise it is
                    // popped to make room for the next operand. This is what a short-circuit 'and'
                    // needs; JumpIfTrueKeep does the same for 'or'.
                    if (!stack[sp - 1].IsTruthy) ip += off;
                    else sp--;
                    break;
                }
            case OpCode.JumpIfTrueKeep:
                {
                    int off = Unsafe.Add(ref code, ip++);
                    if (stack[sp - 1].IsTruthy) ip += off;
                    else sp--;
                    break;
                }
            case OpCode.Loop:
                {
                    int off = Unsafe.Add(ref code, ip++);
                    // Each pass costs one unit of budget, so a loop that calls nothing still comes
                    // to NextSlice once the budget has run out.
                    if (--_budget < 0)
                    {
                        // Still at the loop instruction, so an error names the loop's line.
                        frame.Ip = ip;
                        NextSlice();
                    }
                    // The offset is stored as a positive number and subtracted. With the opcode at
                    // 40 and an offset of 30 at 41, ip is 42 and the loop starts again at 12.
                    ip -= off;
                    break;
                }

            case OpCode.Call:
                {
                    int argc = Unsafe.Add(ref code, ip++);
                    // The callee lies under its arguments. With sp = 10 and argc = 2 the arguments
                    // are at 8 and 9 and the callee at 7, which becomes slot 0 of the new frame.
                    int callee = sp - argc - 1;
                    if (ExactCast.Closure(stack[callee].Obj) is { } cl && stack[callee].Tag == ValueTag.Function)
                    {
                        var p = cl.Proto;
                        int fc = f.FrameCount;
                        // A frame is set up here if the argument count fits, a frame entry is
                        // free, budget is left and the stack has room; CallValue gets the rest.
                        // The room for MaxSlots is checked now because the push instructions do
                        // not check or grow the stack. Budget is taken only after the first two
                        // tests have passed.
                        if (p.Arity != argc || fc == f.Frames.Length || --_budget < 0 || callee + p.MaxSlots > stack.Length) goto CallSlow;
                        // The caller's ip already points past the call, which is where Return
                        // picks it up again.
                        frame.Ip = ip;
                        frame = ref f.Frames[fc];
                        f.FrameCount = fc + 1;
                        // Frame entries are reused, so every field a call depends on is set anew;
                        // a value left by an earlier call would otherwise show through, such as
                        // its Constructor flag.
                        frame.Closure = cl;
                        frame.Ip = 0;
                        frame.Bp = callee;
                        frame.Flags = FrameFlags.None;
                        // The locals now describe the callee. sp is unchanged because the
                        // arguments already lie where the callee expects its first locals, and the
                        // tail stores ip 0 in the new frame.
                        proto = p;
                        code = ref MemoryMarshal.GetArrayDataReference(p.Code);
                        ip = 0;
                        bp = callee;
                        break;
                    }
                    // A class whose objects need no initialiser run: the object is made here and its
                    // 'new' starts like any other call.
                    if (ExactCast.Class(stack[callee].Obj) is { } cls && cls.Constructor is { } ctor && !cls.HasInitializers && cls.BoundStruct is null)
                    {
                        var p = ctor.Proto;
                        int fc = f.FrameCount;
                        if (p.Arity != argc || fc == f.Frames.Length || --_budget < 0 || callee + p.MaxSlots > stack.Length) goto CallSlow;
                        // Created after the checks above, because CallSlow starts the call over
                        // and needs the class still in the callee slot.
                        var inst = new ScriptInstance(cls);
                        if (cls.FieldDefaults.Length > 0) Array.Copy(cls.FieldDefaults, inst.Fields, cls.FieldDefaults.Length);
                        // The new object takes the class's place in slot 0 and so becomes 'this'
                        // in the constructor. Together with the Constructor flag this makes it the
                        // result of the call, since Return leaves slot 0 alone for such frames.
                        stack[callee] = Value.Object(inst);
                        frame.Ip = ip;
                        frame = ref f.Frames[fc];
                        f.FrameCount = fc + 1;
                        frame.Closure = ctor;
                        frame.Ip = 0;
                        frame.Bp = callee;
                        frame.Flags = FrameFlags.Constructor;
                        proto = p;
                        code = ref MemoryMarshal.GetArrayDataReference(p.Code);
                        ip = 0;
                        bp = callee;
                        break;
                    }
                CallSlow:
                    frame.Ip = ip;
                    f.Sp = sp;
                    // CallValue leaves the fiber and its frames as the loop is to read them.
                    // Falling through to the tail would write the old sp and ip over them, hence
                    // the direct return.
                    CallValue(f, callee, argc);
                    return false;
                }
            case OpCode.Invoke:
                {
                    int k = Unsafe.Add(ref code, ip++);
                    int argc = Unsafe.Add(ref code, ip++);
                    ref var ic = ref proto.Caches[Unsafe.Add(ref code, ip++)];
                    // The receiver lies under the arguments, at the place where Call has its
                    // callee, so it becomes slot 0 of the method's frame.
                    int recv = sp - argc - 1;
                    if (ExactCast.Instance(stack[recv].Obj) is { } inst && ReferenceEquals(ic.Key, inst.Class))
                    {
                        // A method that only returns a field: the site knows the field, read here as its
                        // call would (one unit of budget), without a frame.
                        if (ic.Index <= InlineCache.GetterOfField && argc == 0 && _budget > 0 && !trace)
                        {
                            // ic.Index has three meanings at an Invoke site: 0 or more is a field
                            // that holds something callable, below 0 is a method whose closure is
                            // in ic.Found, and at or below GetterOfField it also names the field
                            // the method returns. GetterOfField itself stands for field 0,
                            // GetterOfField - 3 for field 3. With arguments, no budget or tracing
                            // on, the ordinary call below is made.
                            _budget--;
                            ref var field = ref inst.Fields[InlineCache.GetterOfField - ic.Index];
                            if (field.Obj is null) stack[recv] = Value.Scalar(field.Tag, field.Bits);
                            else stack[recv] = field;
                            break;
                        }
                        Closure? cl;
                        bool isMethod = ic.Index < 0;
                        if (isMethod)
                        {
                            cl = ExactCast.Closure(ic.Found.Obj);
                            if (cl is null) goto InvokeSlow;
                        }
                        else
                        {
                            // A field holding a function (a program's top-level fn, a class, a native):
                            // the receiver slot becomes the callee.
                            stack[recv] = inst.Fields[ic.Index];
                            // A field can hold something callable that is not a closure, such as a
                            // class or a native; the cast then gives null and CallValue sorts it
                            // out.
                            cl = stack[recv].Obj as Closure;
                            if (cl is null) goto CallField;
                        }
                        var p = cl.Proto;
                        int fc = f.FrameCount;
                        if (p.Arity != argc || fc == f.Frames.Length || --_budget < 0 || recv + p.MaxSlots > stack.Length)
                        {
                            // The two slow paths are not interchangeable. For a method the
                            // receiver is still in its slot and Invoke can look the name up again;
                            // for a field the slot has been overwritten with the callee, so just
                            // CallValue fits.
                            if (isMethod) goto InvokeSlow;
                            goto CallField;
                        }
                        frame.Ip = ip;
                        frame = ref f.Frames[fc];
                        f.FrameCount = fc + 1;
                        frame.Closure = cl;
                        frame.Ip = 0;
                        frame.Bp = recv;
                        frame.Flags = FrameFlags.None;
                        proto = p;
                        code = ref MemoryMarshal.GetArrayDataReference(p.Code);
                        ip = 0;
                        bp = recv;
                        break;
                    }
                    // A host member this site has seen on objects (or the class) of the same host class:
                    // straight to the host, its arguments read where they lie.
                    if (ic.Key is not null && ic.Found.Obj is HostFunction member)
                    {
                        // For host members the cache key is a member table, not a class:
                        // InstanceMembers for an object, StaticMembers for the class itself.
                        // Comparing the table also keeps a site that saw an instance member from
                        // using it on the class.
                        bool isInstance = stack[recv].Obj is HostProxy { Class: { } hostClass } && ReferenceEquals(ic.Key, hostClass.InstanceMembers);
                        if (isInstance || (stack[recv].Obj is HostClass staticClass && ReferenceEquals(ic.Key, staticClass.StaticMembers)))
                        {
                            frame.Ip = ip;
                            f.Sp = sp;
                            // An instance call is given the receiver's slot with the arguments
                            // after it; a static call has no receiver and starts at recv + 1.
                            var returned = isInstance ? Host.CallInstance(this, member, stack, recv, argc) : Host.CallStatic(this, member, stack, recv + 1, argc);
                            // Stored through f.Stack because the host may have run script that
                            // replaced the array. sp then ends just above the result, so the
                            // receiver and the arguments are gone.
                            f.Stack[recv] = returned;
                            f.Sp = recv + 1;
                            return false;
                        }
                    }
                    // A built-in method of strings, arrays and maps this site has seen on values of the same kind.
                    if (ic.Key is not null && ExactCast.Native(ic.Found.Obj) is not null)
                    {
                        frame.Ip = ip;
                        f.Sp = sp;
                        // On false the general Invoke runs with the same slots, so
                        // CallCachedBuiltin must then leave the receiver and the arguments in
                        // place.
                        if (!CallCachedBuiltin(f, recv, argc, ref ic)) goto InvokeSlow;
                        // It may have run script (a comparer, a callback) that grew the stacks.
                        stack = f.Stack;
                        frame = ref f.Frames[f.FrameCount - 1];
                        // The built-in's result lies in the receiver's slot, so the stack ends
                        // just above it.
                        sp = recv + 1;
                        if (f.Suspended)
                        {
                            // frame.Ip was stored before the call and is already past this
                            // instruction, so sp is all that is left to write before the loop
                            // takes notice of the suspension.
                            f.Sp = sp;
                            return false;
                        }
                        break;
                    }
                InvokeSlow:
                    frame.Ip = ip;
                    f.Sp = sp;
                    Invoke(f, recv, proto.Constants[k].AsString, argc, ref ic);
                    return false;
                CallField:
                    frame.Ip = ip;
                    f.Sp = sp;
                    CallValue(f, recv, argc);
                    return false;
                }
            case OpCode.InvokeModule:
                {
                    // The receiver is pushed on top, after anything already there, so Invoke finds
                    // it at sp - argc - 1 when argc is 0. The operands that follow the global's
                    // index are the ones Invoke reads. Invoke must not read its opcode back at ip
                    // - 1, which here is the global's index.
                    ref var receiver = ref proto.Program.Globals[Unsafe.Add(ref code, ip++)];
                    if (receiver.Obj is null) stack[sp++] = Value.Scalar(receiver.Tag, receiver.Bits);
                    else stack[sp++] = receiver;
                    goto case OpCode.Invoke;
                }
            case OpCode.SuperInvoke:
                {
                    int k = Unsafe.Add(ref code, ip++);
                    int argc = Unsafe.Add(ref code, ip++);
                    ref var ic = ref proto.Caches[Unsafe.Add(ref code, ip++)];
                    int recv = sp - argc - 1;
                    // The base method this site found last time, for the class that owns this method.
                    if (ReferenceEquals(ic.Key, frame.Closure.Owner) && ExactCast.Closure(ic.Found.Obj) is { } cl)
                    {
                        var p = cl.Proto;
                        int fc = f.FrameCount;
                        // These are the tests of Call turned round: if one fails, control drops
                        // out of both ifs to the lookup by name below. The receiver stays in slot
                        // 0, so the base method runs on the same object.
                        if (p.Arity == argc && fc != f.Frames.Length && --_budget >= 0 && recv + p.MaxSlots <= stack.Length)
                        {
                            frame.Ip = ip;
                            frame = ref f.Frames[fc];
                            f.FrameCount = fc + 1;
                            frame.Closure = cl;
                            frame.Ip = 0;
                            frame.Bp = recv;
                            frame.Flags = FrameFlags.None;
                            proto = p;
                            code = ref MemoryMarshal.GetArrayDataReference(p.Code);
                            ip = 0;
                            bp = recv;
                            break;
                        }
                    }
                    frame.Ip = ip;
                    f.Sp = sp;
                    // Looked up from the closure that is running, not from the receiver's class;
                    // starting at the receiver's class could find the very method that makes this
                    // call. The cache is passed by ref so that the site can be filled for next
                    // time.
                    var method = SuperMethod(frame.Closure, proto.Constants[k].AsString, ref ic);
                    CallMethod(f, sp - argc - 1, argc, method);
                    return false;
                }
            case OpCode.GetSuper:
                {
                    int k = Unsafe.Add(ref code, ip++);
                    frame.Ip = ip;
                    // This instruction has no cache operand, so SuperMethod gets an empty cache
                    // that is thrown away afterwards.
                    InlineCache none = default;
                    var method = SuperMethod(frame.Closure, proto.Constants[k].AsString, ref none);
                    // Reading a base method without calling it must remember the receiver, so the
                    // value on top is replaced by a BoundMethod that holds both.
                    stack[sp - 1] = Value.Fn(new BoundMethod(stack[sp - 1], method));
                    break;
                }
            case OpCode.ReturnLocal:
            case OpCode.Return:
            case OpCode.ReturnNil:
                {
                    // Read first, while ip - 1 is still this instruction. The check of
                    // OpenUpvalues below looks at the head entry alone, which is enough only while
                    // that list is kept with the highest slot first.
                    var returnOp = (OpCode)Unsafe.Add(ref code, ip - 1);
                    // Captures are closed before slot 0 takes the result, so that a closure over 'this'
                    // keeps 'this'; closing copies the slots' values out and leaves the slots as they were.
                    if (f.OpenUpvalues is { } open && open.Slot >= bp) f.CloseUpvalues(bp);
                    // A return from inside a try block skips its EndTry. Handlers recorded with
                    // this frame's count or a higher one are therefore dropped below; a later
                    // throw could otherwise jump to a catch in a frame that has ended.
                    int fc = f.FrameCount;
                    while (f.HandlerCount > 0 && f.Handlers[f.HandlerCount - 1].FrameCount >= fc) f.HandlerCount--;
                    // A constructor's slot 0 already holds the new object, so whatever the return
                    // would have given is ignored.
                    if (!frame.IsConstructor)
                    {
                        if (returnOp == OpCode.ReturnNil) stack[bp] = default;
                        else
                        {
                            // 'return this' (slot 0) already has its result in place.
                            int from = returnOp == OpCode.Return ? sp - 1 : bp + Unsafe.Add(ref code, ip);
                            if (from != bp)
                            {
                                ref var src = ref stack[from];
                                if (src.Obj is null) stack[bp] = Value.Scalar(src.Tag, src.Bits);
                                else stack[bp] = src;
                            }
                        }
                    }
                    fc--;
                    f.FrameCount = fc;
                    // The result replaces the callee or receiver, and the arguments and locals
                    // above it are dropped. A call whose callee was at 7 leaves its result at 7
                    // and sp at 8.
                    sp = bp + 1;
                    if (fc == stopFrame)
                    {
                        // The run that began at this depth is over, so its result is handed out
                        // through the parameter and not left on the stack: sp ends at bp, not
                        // above the result. There is no ip to store, since the frame is gone.
                        f.Sp = bp;
                        result = stack[bp];
                        return true;
                    }
                    // fc is now the count without the finished frame, so the caller is at fc - 1.
                    // Its saved ip is just past its call instruction.
                    frame = ref f.Frames[fc - 1];
                    ip = frame.Ip;
                    bp = frame.Bp;
                    proto = frame.Closure.Proto;
                    code = ref MemoryMarshal.GetArrayDataReference(proto.Code);
                    break;
                }

            case OpCode.Closure:
                {
                    var p = (FunctionProto)proto.Constants[Unsafe.Add(ref code, ip++)].Obj!;
                    // Functions that capture nothing need no array of their own, so nothing is
                    // allocated for it.
                    var ups = p.UpvalueCount == 0 ? [] : new Upvalue[p.UpvalueCount];
                    // Each upvalue adds a pair of operands, so the length of this instruction
                    // depends on the function: with two upvalues it takes 1 + 1 + 4 = 6 ints. Code
                    // that steps over instructions must look at UpvalueCount to find the next one.
                    for (int i = 0; i < ups.Length; i++)
                    {
                        bool isLocal = Unsafe.Add(ref code, ip++) != 0;
                        int index = Unsafe.Add(ref code, ip++);
                        // A local of the running function is captured by its absolute stack index.
                        // A variable from further out is already an Upvalue of the running
                        // closure, and the same object is passed on, so both closures share one
                        // variable.
                        ups[i] = isLocal ? f.Capture(bp + index) : frame.Closure.Upvalues[index];
                    }
                    stack[sp++] = Value.Fn(new Closure(p, ups));
                    break;
                }
            case OpCode.CloseUpval:
                // The captured value must be moved out before the slot is popped, since the next
                // push would overwrite what the closure still sees.
                f.CloseUpvalues(sp - 1);
                sp--;
                break;
            case OpCode.CloseFrom:
                // Closes the captures from this local upwards and leaves sp alone, so the slots
                // can be used again with fresh captures.
                f.CloseUpvalues(bp + Unsafe.Add(ref code, ip++));
                break;

            case OpCode.NewArray:
                {
                    int n = Unsafe.Add(ref code, ip++);
                    // Exactly as long as the literal: a pushed-to array grows as it goes.
                    var items = n == 0 ? [] : new Value[n];
                    // The elements lie in literal order, the first one deepest. With n = 3 and sp
                    // = 9 they are at 6 to 8; the array then goes to 6 and sp becomes 7.
                    Array.Copy(stack, sp - n, items, 0, n);
                    sp -= n;
                    stack[sp++] = Value.Arr(new QnArray(items, n));
                    break;
                }
            case OpCode.ArrayPush:
                {
                    int n = Unsafe.Add(ref code, ip++);
                    // The array lies under the n values and stays there after they are popped, so
                    // a further ArrayPush can add to it.
                    var arr = stack[sp - n - 1].AsArray;
                    for (int i = sp - n; i < sp; i++) arr.Add(stack[i]);
                    sp -= n;
                    break;
                }
            case OpCode.NewMap:
            case OpCode.MapPush:
                {
                    bool fresh = (OpCode)Unsafe.Add(ref code, ip - 1) == OpCode.NewMap;
                    int n = Unsafe.Add(ref code, ip++);
                    frame.Ip = ip;
                    // n counts pairs, so 2 * n slots are used. With n = 2 and sp = 12 the keys are
                    // at 8 and 10 and the values at 9 and 11; for MapPush the map itself is at 7.
                    var map = fresh ? new QnMap(n) : stack[sp - 2 * n - 1].AsMap;
                    for (int i = sp - 2 * n; i < sp; i += 2)
                    {
                        // Every key is stepped here, whatever its kind or length, before it is put
                        // in the map. Pairs are set from the deepest up, in the order they were
                        // pushed.
                        StepKey(stack[i]);
                        map.Set(stack[i], stack[i + 1]);
                    }
                    sp -= 2 * n;
                    // A new map is pushed in place of its pairs; for MapPush the map is already
                    // below them and stays on top.
                    if (fresh) stack[sp++] = Value.MapOf(map);
                    break;
                }
            case OpCode.Class:
                {
                    // The operand has not been read yet, so + 1 makes the stored ip point past the
                    // whole instruction, as in the other cases.
                    frame.Ip = ip + 1;
                    stack[sp - 1] = MakeClass((ClassTemplate)proto.Constants[Unsafe.Add(ref code, ip++)].Obj!, stack[sp - 1], proto.Program);
                    break;
                }
            case OpCode.Method:
            case OpCode.StaticMethod:
                {
                    bool isStatic = (OpCode)Unsafe.Add(ref code, ip - 1) == OpCode.StaticMethod;
                    string name = proto.Constants[Unsafe.Add(ref code, ip++)].AsString;
                    var method = (Closure)stack[--sp].Obj!;
                    // The class stays on the stack when the closure above it is popped, so a run
                    // of Method instructions can add to the same class.
                    var cls = (ScriptClass)stack[sp - 1].Obj!;
                    AddMethod(cls, name, method, isStatic);
                    break;
                }
            case OpCode.ForIter:
                {
                    int s = Unsafe.Add(ref code, ip++);
                    int n = Unsafe.Add(ref code, ip++);
                    int off = Unsafe.Add(ref code, ip++);
                    frame.Ip = ip;
                    // The loop's state lives in the frame's slots from bp + s. When IterateNext
                    // has nothing more to give, the jump leaves the loop; otherwise the body
                    // follows directly.
                    if (!IterateNext(stack, bp + s, n)) ip += off;
                    break;
                }
            case OpCode.LoopRange:
                {
                    int s = bp + Unsafe.Add(ref code, ip++);
                    int off = Unsafe.Add(ref code, ip++);
                    // Sits at the end of a range loop and does the work of Loop and ForRange in
                    // one: one unit of budget, then the test, the step and the jump back.
                    if (--_budget < 0)
                    {
                        frame.Ip = ip;
                        NextSlice();
                    }
                    ref var cur = ref stack[s];
                    ref var end = ref stack[s + 1];
                    if (cur.Tag != ValueTag.Int || end.Tag != ValueTag.Int)
                    {
                        frame.Ip = ip;
                        throw new ScriptException($"a range needs int bounds, not {TypeNames.Of(cur)} and {TypeNames.Of(end)}");
                    }
                    if (cur.Bits < end.Bits)
                    {
                        // Three slots serve the loop: s is the next value, s + 1 the end, which is
                        // not included, and s + 2 the variable the body sees. As the variable is a
                        // copy, assigning to it in the body does not change the count.
                        stack[s + 2] = Value.Int(cur.Bits);
                        // Cannot overflow, because cur is below end. For 0 to 3 the body sees 0, 1
                        // and 2; then cur is 3, the test fails and control runs on past the loop.
                        cur = Value.Int(cur.Bits + 1);
                        ip -= off;
                    }
                    break;
                }
            case OpCode.ForRange:
                {
                    int s = bp + Unsafe.Add(ref code, ip++);
                    int off = Unsafe.Add(ref code, ip++);
                    ref var cur = ref stack[s];
                    ref var end = ref stack[s + 1];
                    if (cur.Tag != ValueTag.Int || end.Tag != ValueTag.Int)
                    {
                        frame.Ip = ip;
                        throw new ScriptException($"a range needs int bounds, not {TypeNames.Of(cur)} and {TypeNames.Of(end)}");
                    }
                    // This is the test at the top, before the first pass. A start equal to or
                    // above the end jumps over the body at once and leaves the variable's slot
                    // unset.
                    if (cur.Bits < end.Bits)
                    {
                        stack[s + 2] = Value.Int(cur.Bits);
                        cur = Value.Int(cur.Bits + 1);
                    }
                    else ip += off;
                    break;
                }
            case OpCode.Concat:
                {
                    int n = Unsafe.Add(ref code, ip++);
                    frame.Ip = ip;
                    string text = ConcatTexts(stack, sp - n, n);
                    stack[sp - n] = Value.Str(text);
                    // n parts become one value in the lowest of their slots, so n - 1 slots are
                    // dropped: three parts free two.
                    sp -= n - 1;
                    // Paid for by the length of the finished text, not by the number of parts.
                    Charge(text.Length, Costs.CharsPerUnit);
                    break;
                }
            case OpCode.Try:
                {
                    int off = Unsafe.Add(ref code, ip++);
                    // Doubling needs a length of at least one to start from, so Handlers must
                    // never begin empty.
                    if (f.HandlerCount == f.Handlers.Length) Array.Resize(ref f.Handlers, f.HandlerCount * 2);
                    // Records how deep the frames and the stack were when the block began, so that
                    // a throw can go back to that state. CatchIp is a position in this frame's
                    // code, not an offset.
                    f.Handlers[f.HandlerCount++] = new TryHandler { FrameCount = f.FrameCount, Sp = sp, CatchIp = ip + off };
                    break;
                }
            case OpCode.EndTry:
                // Reached when the block ends normally. The handler on top is this block's own,
                // because inner blocks have ended theirs or had them dropped on return.
                f.HandlerCount--;
                break;
            case OpCode.Throw:
                {
                    frame.Ip = ip;
                    // The value itself travels with the exception as its payload, beside the text,
                    // so that the script value is not reduced to its message.
                    var payload = stack[--sp];
                    // A value that is not a string is formatted for the message, paid for as any formatting.
                    throw new ScriptException(ConcatPart(payload), payload);
                }
            case OpCode.Import:
                {
                    string path = proto.Constants[Unsafe.Add(ref code, ip++)].AsString;
                    bool bringClasses = Unsafe.Add(ref code, ip++) != 0;
                    frame.Ip = ip;
                    f.Sp = sp;
                    var program = Import(proto.Program, path, bringClasses);
                    // Uses f.Stack and f.Sp, not the locals, because an import can run script and
                    // replace the stack. The push is done on the fiber itself, so the method
                    // returns without the tail, which would undo it with the old sp.
                    f.Stack[f.Sp++] = program;
                    return false;
                }
            case OpCode.MakeRef:
                {
                    bool isOut = Unsafe.Add(ref code, ip++) != 0;
                    // The value on top is wrapped in a RefCell that a callee can write to; isOut
                    // is kept with it.
                    stack[sp - 1] = Value.RefOf(new RefCell(stack[sp - 1], isOut));
                    break;
                }
            case OpCode.StoreRef:
                // Replaces a cell by the value it now holds; anything else on top is left as it
                // is.
                if (stack[sp - 1].Obj is RefCell cell) stack[sp - 1] = cell.Value;
                break;

            default:
                frame.Ip = ip;
                throw new ScriptException($"bad instruction {Unsafe.Add(ref code, ip - 1)}");
        }
        // frame is whichever frame is on top now: after a call the callee with ip 0, after a
        // return the caller at its saved ip, otherwise the same frame past this instruction.
        frame.Ip = ip;
        f.Sp = sp;
        return false;
    }
}
