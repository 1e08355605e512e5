/*
 * Runs a fiber's bytecode in one loop that works on three references held in locals: the next
 * instruction, the running frame's slot 0 and the first free stack slot. An instruction whose
 * operands are of the expected kinds finishes in its case; the rest go to a shared label for the
 * general operator, to a helper method, or to ExecuteOne. Calls and returns between script
 * functions switch frames inside the loop, while whatever may move the stack or change frames
 * writes Ip and Sp to the fiber first and comes back through Reload. Calls and backward jumps
 * spend units of the shared _budget, and cached sites compare a key before they use what they
 * remember. The small helpers at the end turn references back into array indexes.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Toqn.Vm.Bytecode;
using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

internal sealed partial class Machine
{
    /// <summary>
    /// The interpreter loop. Runs fiber <paramref name="f"/> until its frame count falls back to
    /// <paramref name="stopFrame"/> (then returns the last result) or the routine suspends.
    /// </summary>
    /// <remarks>
    /// The loop holds only the common case of each instruction, and calls out of it at few places: anything
    /// else (a cache miss, a value of another kind, an error, the budget's slice running out) leaves the
    /// instruction untouched and goes to <see cref="ExecuteOne"/>, which runs it with its whole meaning. So the
    /// loop's state (the code, stack top and frame base as references) stays in registers. The references
    /// are read unchecked: <see cref="CodeCheck"/> has seen that every operand, jump, slot and stack depth of
    /// the code lies inside the function and its frame, and every frame is pushed only where the fiber's
    /// stack holds all of its slots. Whatever may run script or grow the stacks writes the state back and
    /// reads it again afterwards (<c>Reload</c>).
    /// </remarks>
    private Value Execute(Fiber f, int stopFrame)
    {
        // Read once per run, so changing the property affects the next Execute and not the one
        // already looping.
        if (Stepwise) return ExecuteStepwise(f, stopFrame);
        // A ref local has to be bound when it is declared; these point nowhere until Reload sets
        // them, and nothing reads them before that.
        ref int pc = ref Unsafe.NullRef<int>();
        ref Value fp = ref Unsafe.NullRef<Value>();
        ref Value sp = ref Unsafe.NullRef<Value>();
        FunctionProto proto;
        // What a call sets up, shared by the instructions that call (see PushFrame below).
        Closure target;
        // The stack slot that becomes slot 0 of the callee's frame: the callee itself for a plain
        // call, the receiver for a method. It is set together with target, argc and width before
        // jumping to PushFrame or PushConstructor.
        ref Value calleeSlot = ref Unsafe.NullRef<Value>();
        int argc, width;
        // A return checks the frame's flags instead of the run's stop: one byte it reads anyway.
        if ((uint)stopFrame < (uint)f.FrameCount) f.Frames[stopFrame].Flags |= FrameFlags.EndsRun;

    // The way back in after anything that may have pushed or popped frames, replaced the stack
    // array or suspended the fiber. Nothing held in locals is trusted here: the frame, code, base
    // and top are all read from the fiber again. A suspended fiber gives nil, and its saved Ip and
    // Sp are where a later run goes on.
    Reload:
        if (f.Suspended) return default;
        {
            // The top frame may be another one than before the jump here: a callee just pushed, or
            // a caller whose callee has finished.
            ref var frame = ref f.Frames[f.FrameCount - 1];
            proto = frame.Closure.Proto;
            pc = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(proto.Code), frame.Ip);
            fp = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(f.Stack), frame.Bp);
        }
        // sp refers to the first free slot, one above the top value. A push writes at sp and then
        // moves it up; a pop moves it down.
        sp = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(f.Stack), f.Sp);

        while (true)
        {
            // Code is an array of ints: the opcode, then its operands. A case reads operands at pc
            // + 1 and up, and moves pc past all of its words itself, so a wrong step would make
            // the loop take an operand for an opcode.
            switch ((OpCode)pc)
            {
                case OpCode.Const:
                    sp = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(proto.Constants), Unsafe.Add(ref pc, 1));
                    sp = ref Unsafe.Add(ref sp, 1);
                    pc = ref Unsafe.Add(ref pc, 2);
                    continue;
                // The number is the operand word itself, widened from int to long with its sign,
                // so no constant is looked up.
                case OpCode.SmallInt:
                    sp = Value.Int(Unsafe.Add(ref pc, 1));
                    sp = ref Unsafe.Add(ref sp, 1);
                    pc = ref Unsafe.Add(ref pc, 2);
                    continue;
                // The default Value is nil, as it is for the results of a suspended run and a map
                // lookup that finds nothing.
                case OpCode.Nil:
                    sp = default;
                    sp = ref Unsafe.Add(ref sp, 1);
                    pc = ref Unsafe.Add(ref pc, 1);
                    continue;
                case OpCode.True:
                case OpCode.False:
                    sp = Value.Scalar(ValueTag.Bool, (OpCode)pc == OpCode.True ? 1 : 0);
                    sp = ref Unsafe.Add(ref sp, 1);
                    pc = ref Unsafe.Add(ref pc, 1);
                    continue;
                // Only the top moves. The value stays in its slot until something overwrites it;
                // RunSlice clears such leftovers on the main fiber when no script is entered.
                case OpCode.Pop:
                    sp = ref Unsafe.Add(ref sp, -1);
                    pc = ref Unsafe.Add(ref pc, 1);
                    continue;
                case OpCode.Dup:
                    sp = Unsafe.Add(ref sp, -1);
                    sp = ref Unsafe.Add(ref sp, 1);
                    pc = ref Unsafe.Add(ref pc, 1);
                    continue;
                // Copies the top two values in order: a, b becomes a, b, a, b. Both reads are
                // relative to the old sp, which moves only after the second copy.
                case OpCode.Dup2:
                    sp = Unsafe.Add(ref sp, -2);
                    Unsafe.Add(ref sp, 1) = Unsafe.Add(ref sp, -1);
                    sp = ref Unsafe.Add(ref sp, 2);
                    pc = ref Unsafe.Add(ref pc, 1);
                    continue;
                // Scalars are copied without their (null) object field so the store needs no write barrier.
                case OpCode.LoadLocal:
                    {
                        // Locals are counted from the frame base, and slot 0 is where the callee
                        // or the receiver lies, so the first argument is slot 1.
                        ref var src = ref Unsafe.Add(ref fp, Unsafe.Add(ref pc, 1));
                        if (src.Obj is null) sp = Value.Scalar(src.Tag, src.Bits);
                        else sp = src;
                        sp = ref Unsafe.Add(ref sp, 1);
                        pc = ref Unsafe.Add(ref pc, 2);
                        continue;
                    }
                // Pushes local + n and leaves the local as it was. The words are opcode, slot, n:
                // with 5 in the slot and n = -1 it pushes 4. The sum wraps on overflow like the
                // plain Add.
                case OpCode.LoadLocalAddImm:
                    {
                        ref var src = ref Unsafe.Add(ref fp, Unsafe.Add(ref pc, 1));
                        // Tested before anything is written, because Slow runs the whole
                        // instruction again from its first word.
                        if (src.Tag != ValueTag.Int) goto Slow;
                        sp = Value.Int(unchecked(src.Bits + Unsafe.Add(ref pc, 2)));
                        sp = ref Unsafe.Add(ref sp, 1);
                        pc = ref Unsafe.Add(ref pc, 3);
                        continue;
                    }
                case OpCode.StoreLocal:
                    {
                        // The pop comes first, so sp now refers to the value being stored; its
                        // slot is free but still holds it.
                        sp = ref Unsafe.Add(ref sp, -1);
                        ref var dst = ref Unsafe.Add(ref fp, Unsafe.Add(ref pc, 1));
                        if (sp.Obj is null) dst = Value.Scalar(sp.Tag, sp.Bits);
                        else dst = sp;
                        pc = ref Unsafe.Add(ref pc, 2);
                        continue;
                    }
                // Captured variables belong to the closure and not to the function's code, so the
                // closure is read from the running frame; the operand is the index in its
                // Upvalues.
                case OpCode.LoadUpval:
                    sp = Running(f).Closure.Upvalues[Unsafe.Add(ref pc, 1)].Get();
                    sp = ref Unsafe.Add(ref sp, 1);
                    pc = ref Unsafe.Add(ref pc, 2);
                    continue;
                case OpCode.StoreUpval:
                    sp = ref Unsafe.Add(ref sp, -1);
                    Running(f).Closure.Upvalues[Unsafe.Add(ref pc, 1)].Set(sp);
                    pc = ref Unsafe.Add(ref pc, 2);
                    continue;
                // Globals are those of the program the running function belongs to. proto changes
                // with each frame switch, so a function called from another program still reads
                // its own program's globals.
                case OpCode.LoadModule:
                    {
                        ref var src = ref proto.Program.Globals[Unsafe.Add(ref pc, 1)];
                        if (src.Obj is null) sp = Value.Scalar(src.Tag, src.Bits);
                        else sp = src;
                        sp = ref Unsafe.Add(ref sp, 1);
                        pc = ref Unsafe.Add(ref pc, 2);
                        continue;
                    }
                case OpCode.StoreModule:
                    {
                        sp = ref Unsafe.Add(ref sp, -1);
                        ref var dst = ref proto.Program.Globals[Unsafe.Add(ref pc, 1)];
                        if (sp.Obj is null) dst = Value.Scalar(sp.Tag, sp.Bits);
                        else dst = sp;
                        pc = ref Unsafe.Add(ref pc, 2);
                        continue;
                    }
                case OpCode.LoadName:
                    {
                        ref var ic = ref CacheAt(proto, Unsafe.Add(ref pc, 2));
                        // For this instruction the cache's Index holds the names version at which
                        // Found was stored, not a field position. Once _namesVersion has moved on,
                        // the comparison fails and the name is looked up again in the full step.
                        if (!ReferenceEquals(ic.Key, proto.Program) || ic.Index != _namesVersion) goto Slow;
                        sp = ic.Found;
                        sp = ref Unsafe.Add(ref sp, 1);
                        pc = ref Unsafe.Add(ref pc, 3);
                        continue;
                    }

                // The object on top is replaced by the member's value, so the stack height stays
                // the same. A hit means the object's class is the one this site cached, and then
                // Index is the field's position in Fields.
                case OpCode.GetField:
                    {
                        ref var obj = ref Unsafe.Add(ref sp, -1);
                        ref var ic = ref CacheAt(proto, Unsafe.Add(ref pc, 2));
                        if (ExactCast.Instance(obj.Obj) is { } inst && ReferenceEquals(ic.Key, inst.Class))
                        {
                            ref var field = ref inst.Fields[ic.Index];
                            if (field.Obj is null) obj = Value.Scalar(field.Tag, field.Bits);
                            else obj = field;
                            pc = ref Unsafe.Add(ref pc, 3);
                            continue;
                        }
                        // Any other member (a host getter may run script): out of the loop.
                        Running(f).Ip = CodeIndex(proto, ref pc) + 3;
                        // Ip and Sp must be in the fiber before the call, since Reload starts from
                        // them. Ip already points past the three words: an instruction at index 10
                        // leaves 13, and the member is not read a second time.
                        f.Sp = StackIndex(f, ref sp);
                        GetMemberOnTop(f, proto.Constants[Unsafe.Add(ref pc, 1)].AsString, ref ic);
                        goto Reload;
                    }
                case OpCode.SetField:
                case OpCode.SetFieldPop:
                    {
                        ref var obj = ref Unsafe.Add(ref sp, -2);
                        ref var ic = ref CacheAt(proto, Unsafe.Add(ref pc, 2));
                        bool keep = (OpCode)pc == OpCode.SetField;
                        if (ExactCast.Instance(obj.Obj) is { } inst && ReferenceEquals(ic.Key, inst.Class))
                        {
                            inst.Fields[ic.Index] = Unsafe.Add(ref sp, -1);
                            sp = ref Unsafe.Add(ref sp, keep ? -1 : -2);
                            pc = ref Unsafe.Add(ref pc, 3);
                            continue;
                        }
                        Running(f).Ip = CodeIndex(proto, ref pc) + 3;
                        f.Sp = StackIndex(f, ref sp);
                        SetMemberOnTop(f, proto.Constants[Unsafe.Add(ref pc, 1)].AsString, ref ic, keep);
                        goto Reload;
                    }
                // The object is the receiver in slot 0 of the frame, so nothing is popped. The
                // words are opcode, name, cache.
                case OpCode.GetThisField:
                    {
                        ref var ic = ref CacheAt(proto, Unsafe.Add(ref pc, 2));
                        if (ExactCast.Instance(fp.Obj) is not { } inst || !ReferenceEquals(ic.Key, inst.Class)) goto Slow;
                        ref var field = ref inst.Fields[ic.Index];
                        if (field.Obj is null) sp = Value.Scalar(field.Tag, field.Bits);
                        else sp = field;
                        sp = ref Unsafe.Add(ref sp, 1);
                        pc = ref Unsafe.Add(ref pc, 3);
                        continue;
                    }
                case OpCode.GetThisField2:
                    {
                        ref var ic = ref CacheAt(proto, Unsafe.Add(ref pc, 2));
                        ref var ic2 = ref CacheAt(proto, Unsafe.Add(ref pc, 4));
                        // Both caches are checked before the first push. If the second were found
                        // stale after it, Slow would run the instruction again with an extra value
                        // already on the stack.
                        if (ExactCast.Instance(fp.Obj) is not { } inst || !ReferenceEquals(ic.Key, inst.Class) || !ReferenceEquals(ic2.Key, inst.Class)) goto Slow;
                        ref var first = ref inst.Fields[ic.Index];
                        if (first.Obj is null) sp = Value.Scalar(first.Tag, first.Bits);
                        else sp = first;
                        ref var second = ref inst.Fields[ic2.Index];
                        // The second field goes one above the first, and sp moves by two only when
                        // both are in place. The first value ends up below the second, as two
                        // separate loads would leave them.
                        ref var next = ref Unsafe.Add(ref sp, 1);
                        if (second.Obj is null) next = Value.Scalar(second.Tag, second.Bits);
                        else next = second;
                        sp = ref Unsafe.Add(ref sp, 2);
                        pc = ref Unsafe.Add(ref pc, 5);
                        continue;
                    }
                case OpCode.SetThisField:
                    {
                        ref var ic = ref CacheAt(proto, Unsafe.Add(ref pc, 2));
                        // On a miss the value is still on the stack, as the full step expects; the
                        // pop below happens only after the class is known to match.
                        if (ExactCast.Instance(fp.Obj) is not { } inst || !ReferenceEquals(ic.Key, inst.Class)) goto Slow;
                        sp = ref Unsafe.Add(ref sp, -1);
                        if (sp.Obj is null) inst.Fields[ic.Index] = Value.Scalar(sp.Tag, sp.Bits);
                        else inst.Fields[ic.Index] = sp;
                        pc = ref Unsafe.Add(ref pc, 3);
                        continue;
                    }
                // Adds a constant to an int field of the receiver without using the stack. Word 2
                // is the amount, which may be negative, and word 3 the cache.
                case OpCode.IncThisField:
                    {
                        ref var ic = ref CacheAt(proto, Unsafe.Add(ref pc, 3));
                        if (ExactCast.Instance(fp.Obj) is not { } inst || !ReferenceEquals(ic.Key, inst.Class)) goto Slow;
                        ref var field = ref inst.Fields[ic.Index];
                        // Only an int field is changed here. Another kind goes to the full step
                        // with the field untouched.
                        if (field.Tag != ValueTag.Int) goto Slow;
                        field = Value.Int(unchecked(field.Bits + Unsafe.Add(ref pc, 2)));
                        pc = ref Unsafe.Add(ref pc, 4);
                        continue;
                    }
                case OpCode.GetIndex:
                    {
                        ref var o = ref Unsafe.Add(ref sp, -2);
                        ref var i = ref Unsafe.Add(ref sp, -1);
                        // The cast to ulong checks both ends at once: -1 becomes
                        // 18446744073709551615 and fails the comparison just as an index at or
                        // past Count does. The bound is Count and not the length of Items. Indexes
                        // that fail are handled by GetIndex below.
                        if (ExactCast.Array(o.Obj) is { } arr && i.Tag == ValueTag.Int && (ulong)i.Bits < (ulong)arr.Count) o = arr.Items[i.Bits];
                        else if (ExactCast.Map(o.Obj) is { } map)
                        {
                            // A string key long enough to cost at least a unit is paid for before
                            // it is hashed; for shorter ones the call to StepKey is skipped.
                            if (i.Tag == ValueTag.String && i.AsString.Length >= Costs.HashedCharsPerUnit) StepKey(i);
                            // A missing key reads as nil and is no error.
                            o = map.TryGet(i, out var found) ? found : default;
                        }
                        else
                        {
                            // Ip is set so that a failure is placed at this instruction. There is
                            // no Reload after the call, so this is correct only while GetIndex
                            // neither runs script nor replaces the stack array.
                            Running(f).Ip = CodeIndex(proto, ref pc) + 1;
                            o = GetIndex(o, i);
                        }
                        // The result has taken the container's slot, so the index's slot is now
                        // the first free one.
                        sp = ref i;
                        pc = ref Unsafe.Add(ref pc, 1);
                        continue;
                    }
                case OpCode.SetIndex:
                    {
                        ref var o = ref Unsafe.Add(ref sp, -3);
                        ref var i = ref Unsafe.Add(ref sp, -2);
                        // Replaces an element that exists. An index equal to Count is not below it
                        // and so goes to SetIndex, as negative ones do.
                        if (ExactCast.Array(o.Obj) is { } arr && i.Tag == ValueTag.Int && (ulong)i.Bits < (ulong)arr.Count) arr.Items[i.Bits] = Unsafe.Add(ref sp, -1);
                        else if (ExactCast.Map(o.Obj) is { } map)
                        {
                            // Growing the map may pass the memory cap, an error of this instruction.
                            Running(f).Ip = CodeIndex(proto, ref pc) + 1;
                            if (i.Tag == ValueTag.String && i.AsString.Length >= Costs.HashedCharsPerUnit) StepKey(i);
                            map.Set(i, Unsafe.Add(ref sp, -1));
                        }
                        else
                        {
                            Running(f).Ip = CodeIndex(proto, ref pc) + 1;
                            SetIndex(o, i, Unsafe.Add(ref sp, -1));
                        }
                        // All three operands are popped and nothing is pushed: the container's
                        // slot becomes the first free one.
                        sp = ref o;
                        pc = ref Unsafe.Add(ref pc, 1);
                        continue;
                    }

                case OpCode.Add:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -2);
                        ref var b = ref Unsafe.Add(ref sp, -1);
                        // Two ints add with wraparound, so long.MaxValue + 1 gives long.MinValue
                        // and no error. Two reals add as reals. An int with a real matches neither
                        // test and goes to Operate with both operands still in place.
                        if (a.Tag == ValueTag.Int && b.Tag == ValueTag.Int) a = Value.Int(unchecked(a.Bits + b.Bits));
                        else if (a.Tag == ValueTag.Real && b.Tag == ValueTag.Real) a = Value.Real(a.AsReal + b.AsReal);
                        else goto Operate;
                        // The result lies in the left operand's slot, so the right operand's slot
                        // becomes the free top. The other binary operators end in the same way.
                        sp = ref b;
                        pc = ref Unsafe.Add(ref pc, 1);
                        continue;
                    }
                case OpCode.Sub:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -2);
                        ref var b = ref Unsafe.Add(ref sp, -1);
                        if (a.Tag == ValueTag.Int && b.Tag == ValueTag.Int) a = Value.Int(unchecked(a.Bits - b.Bits));
                        else if (a.Tag == ValueTag.Real && b.Tag == ValueTag.Real) a = Value.Real(a.AsReal - b.AsReal);
                        else goto Operate;
                        sp = ref b;
                        pc = ref Unsafe.Add(ref pc, 1);
                        continue;
                    }
                case OpCode.Mul:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -2);
                        ref var b = ref Unsafe.Add(ref sp, -1);
                        if (a.Tag == ValueTag.Int && b.Tag == ValueTag.Int) a = Value.Int(unchecked(a.Bits * b.Bits));
                        else if (a.Tag == ValueTag.Real && b.Tag == ValueTag.Real) a = Value.Real(a.AsReal * b.AsReal);
                        else goto Operate;
                        sp = ref b;
                        pc = ref Unsafe.Add(ref pc, 1);
                        continue;
                    }
                case OpCode.Mod:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -2);
                        ref var b = ref Unsafe.Add(ref sp, -1);
                        // Only positive divisors are taken here. Zero would make % throw, and so
                        // would long.MinValue % -1; both go to the general form, as do other
                        // negative divisors. With a positive divisor the remainder takes the sign
                        // of the left side: -7 % 3 gives -1.
                        if (a.Tag != ValueTag.Int || b.Tag != ValueTag.Int || b.Bits <= 0) goto Operate;
                        a = Value.Int(a.Bits % b.Bits);
                        sp = ref b;
                        pc = ref Unsafe.Add(ref pc, 1);
                        continue;
                    }
                case OpCode.Lt:
                case OpCode.Le:
                case OpCode.Gt:
                case OpCode.Ge:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -2);
                        ref var b = ref Unsafe.Add(ref sp, -1);
                        // Only two ints are compared in the loop. Strings, reals and mixed pairs
                        // go to the general form, where errors and the cost of long strings can be
                        // dealt with.
                        if (a.Tag != ValueTag.Int || b.Tag != ValueTag.Int) goto Operate;
                        a = Value.Bool(Holds((OpCode)pc, a.Bits, b.Bits));
                        sp = ref b;
                        pc = ref Unsafe.Add(ref pc, 1);
                        continue;
                    }
                // No operands have a short form here, not even two ints.
                case OpCode.Div:
                case OpCode.IDiv:
                case OpCode.Shl:
                case OpCode.Shr:
                    goto Operate;
                case OpCode.BitAnd:
                case OpCode.BitOr:
                case OpCode.BitXor:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -2);
                        ref var b = ref Unsafe.Add(ref sp, -1);
                        if (a.Tag != ValueTag.Int || b.Tag != ValueTag.Int) goto Operate;
                        var bitOp = (OpCode)pc;
                        a = Value.Int(bitOp == OpCode.BitAnd ? a.Bits & b.Bits : bitOp == OpCode.BitOr ? a.Bits | b.Bits : a.Bits ^ b.Bits);
                        sp = ref b;
                        pc = ref Unsafe.Add(ref pc, 1);
                        continue;
                    }
                // A unary operator replaces the top value in place, so sp does not move. Negating
                // long.MinValue wraps back to itself.
                case OpCode.Neg:
                case OpCode.BitNot:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -1);
                        bool neg = (OpCode)pc == OpCode.Neg;
                        if (a.Tag == ValueTag.Int) a = Value.Int(neg ? unchecked(-a.Bits) : ~a.Bits);
                        else
                        {
                            Running(f).Ip = CodeIndex(proto, ref pc) + 1;
                            a = neg ? Arithmetic.Negate(a) : Arithmetic.Complement(a);
                        }
                        pc = ref Unsafe.Add(ref pc, 1);
                        continue;
                    }
                case OpCode.Eq:
                case OpCode.Ne:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -2);
                        ref var b = ref Unsafe.Add(ref sp, -1);
                        bool equal;
                        // Relies on the order of ValueTag: tags up to Int have their whole value
                        // in Bits, so equal bits mean equal values. Nil against any other kind is
                        // unequal without a call. What is left, such as strings or an int against
                        // a real, goes to StepEqual, which also takes the cost off the budget.
                        if (a.Tag == b.Tag && a.Tag <= ValueTag.Int) equal = a.Bits == b.Bits;
                        else if (a.Tag != b.Tag && (a.Tag == ValueTag.Nil || b.Tag == ValueTag.Nil)) equal = false;
                        else equal = StepEqual(a, b);
                        // One expression serves both opcodes. For Ne on 3 and 4, equal is false
                        // and the test for Eq is false too, so the two agree and the result is
                        // true.
                        a = Value.Bool(equal == ((OpCode)pc == OpCode.Eq));
                        sp = ref b;
                        pc = ref Unsafe.Add(ref pc, 1);
                        continue;
                    }
                case OpCode.Not:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -1);
                        // A tag above Bool is truthy whatever its bits, a Bool when its bits are
                        // not zero, and nil is falsy. The conditional jumps ask IsTruthy instead,
                        // so the two have to agree for a negated condition to take the opposite
                        // branch.
                        bool truthy = a.Tag > ValueTag.Bool || (a.Tag == ValueTag.Bool && a.Bits != 0);
                        a = Value.Scalar(ValueTag.Bool, truthy ? 0 : 1);
                        pc = ref Unsafe.Add(ref pc, 1);
                        continue;
                    }
                case OpCode.AddImm:
                case OpCode.SubImm:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -1);
                        long n = Unsafe.Add(ref pc, 1);
                        // For a value that is not an int, OperateImmediate wraps the operand as a
                        // Value and uses the two-operand operator.
                        if (a.Tag != ValueTag.Int) goto OperateImmediate;
                        a = Value.Int(unchecked((OpCode)pc == OpCode.AddImm ? a.Bits + n : a.Bits - n));
                        pc = ref Unsafe.Add(ref pc, 2);
                        continue;
                    }
                case OpCode.LtImm:
                case OpCode.LeImm:
                case OpCode.GtImm:
                case OpCode.GeImm:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -1);
                        if (a.Tag != ValueTag.Int) goto OperateImmediate;
                        // Turns the immediate form into the plain compare by the distance between
                        // the two groups: LtImm becomes Lt, and GeImm, three further on, becomes
                        // Ge. This needs Lt, Le, Gt, Ge and their Imm forms to stand in the same
                        // order in OpCode.
                        a = Value.Bool(Holds((OpCode)pc - (OpCode.LtImm - OpCode.Lt), a.Bits, Unsafe.Add(ref pc, 1)));
                        pc = ref Unsafe.Add(ref pc, 2);
                        continue;
                    }
                // Each compare its own case: one branch on the operands, not a second dispatch on the compare.
                case OpCode.JumpIfNotLt:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -2);
                        ref var b = ref Unsafe.Add(ref sp, -1);
                        if (a.Tag != ValueTag.Int || b.Tag != ValueTag.Int) goto CompareJump;
                        // The comparison is kept in a bool and never pushed: both operands are
                        // popped, and the outcome only chooses where pc goes.
                        bool holds = a.Bits < b.Bits;
                        sp = ref a;
                        // Offsets count from the word after the instruction. At index 20 with
                        // offset 6, the run goes on at 22 when the compare holds and at 28 when it
                        // does not. Both branches pop the operands.
                        pc = ref Unsafe.Add(ref pc, holds ? 2 : 2 + Unsafe.Add(ref pc, 1));
                        continue;
                    }
                case OpCode.JumpIfNotLe:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -2);
                        ref var b = ref Unsafe.Add(ref sp, -1);
                        if (a.Tag != ValueTag.Int || b.Tag != ValueTag.Int) goto CompareJump;
                        bool holds = a.Bits <= b.Bits;
                        sp = ref a;
                        pc = ref Unsafe.Add(ref pc, holds ? 2 : 2 + Unsafe.Add(ref pc, 1));
                        continue;
                    }
                case OpCode.JumpIfNotGt:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -2);
                        ref var b = ref Unsafe.Add(ref sp, -1);
                        if (a.Tag != ValueTag.Int || b.Tag != ValueTag.Int) goto CompareJump;
                        bool holds = a.Bits > b.Bits;
                        sp = ref a;
                        pc = ref Unsafe.Add(ref pc, holds ? 2 : 2 + Unsafe.Add(ref pc, 1));
                        continue;
                    }
                case OpCode.JumpIfNotGe:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -2);
                        ref var b = ref Unsafe.Add(ref sp, -1);
                        if (a.Tag != ValueTag.Int || b.Tag != ValueTag.Int) goto CompareJump;
                        bool holds = a.Bits >= b.Bits;
                        sp = ref a;
                        pc = ref Unsafe.Add(ref pc, holds ? 2 : 2 + Unsafe.Add(ref pc, 1));
                        continue;
                    }
                // The right side is word 1 and the offset word 2, so one value is popped and the
                // instruction is three words long.
                case OpCode.JumpIfNotLtImm:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -1);
                        if (a.Tag != ValueTag.Int) goto CompareJumpImmediate;
                        bool holds = a.Bits < Unsafe.Add(ref pc, 1);
                        sp = ref a;
                        pc = ref Unsafe.Add(ref pc, holds ? 3 : 3 + Unsafe.Add(ref pc, 2));
                        continue;
                    }
                case OpCode.JumpIfNotLeImm:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -1);
                        if (a.Tag != ValueTag.Int) goto CompareJumpImmediate;
                        bool holds = a.Bits <= Unsafe.Add(ref pc, 1);
                        sp = ref a;
                        pc = ref Unsafe.Add(ref pc, holds ? 3 : 3 + Unsafe.Add(ref pc, 2));
                        continue;
                    }
                case OpCode.JumpIfNotGtImm:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -1);
                        if (a.Tag != ValueTag.Int) goto CompareJumpImmediate;
                        bool holds = a.Bits > Unsafe.Add(ref pc, 1);
                        sp = ref a;
                        pc = ref Unsafe.Add(ref pc, holds ? 3 : 3 + Unsafe.Add(ref pc, 2));
                        continue;
                    }
                case OpCode.JumpIfNotGeImm:
                    {
                        ref var a = ref Unsafe.Add(ref sp, -1);
                        if (a.Tag != ValueTag.Int) goto CompareJumpImmediate;
                        bool holds = a.Bits >= Unsafe.Add(ref pc, 1);
                        sp = ref a;
                        pc = ref Unsafe.Add(ref pc, holds ? 3 : 3 + Unsafe.Add(ref pc, 2));
                        continue;
                    }
                // Compares a local with a constant and leaves the stack alone. The words are
                // opcode, slot, constant, offset.
                case OpCode.JumpIfNotLocalLtImm:
                    {
                        ref var a = ref Unsafe.Add(ref fp, Unsafe.Add(ref pc, 1));
                        if (a.Tag != ValueTag.Int) goto CompareLocalJump;
                        bool holds = a.Bits < Unsafe.Add(ref pc, 2);
                        // At index 30 with offset 10, a true compare goes on at 34 and a false one
                        // at 44.
                        pc = ref Unsafe.Add(ref pc, holds ? 4 : 4 + Unsafe.Add(ref pc, 3));
                        continue;
                    }
                case OpCode.JumpIfNotLocalLeImm:
                    {
                        ref var a = ref Unsafe.Add(ref fp, Unsafe.Add(ref pc, 1));
                        if (a.Tag != ValueTag.Int) goto CompareLocalJump;
                        bool holds = a.Bits <= Unsafe.Add(ref pc, 2);
                        pc = ref Unsafe.Add(ref pc, holds ? 4 : 4 + Unsafe.Add(ref pc, 3));
                        continue;
                    }
                case OpCode.JumpIfNotLocalGtImm:
                    {
                        ref var a = ref Unsafe.Add(ref fp, Unsafe.Add(ref pc, 1));
                        if (a.Tag != ValueTag.Int) goto CompareLocalJump;
                        bool holds = a.Bits > Unsafe.Add(ref pc, 2);
                        pc = ref Unsafe.Add(ref pc, holds ? 4 : 4 + Unsafe.Add(ref pc, 3));
                        continue;
                    }
                case OpCode.JumpIfNotLocalGeImm:
                    {
                        ref var a = ref Unsafe.Add(ref fp, Unsafe.Add(ref pc, 1));
                        if (a.Tag != ValueTag.Int) goto CompareLocalJump;
                        bool holds = a.Bits >= Unsafe.Add(ref pc, 2);
                        pc = ref Unsafe.Add(ref pc, holds ? 4 : 4 + Unsafe.Add(ref pc, 3));
                        continue;
                    }
                // Compares two fields of the receiver and jumps when the compare does not hold.
                // Seven words: the opcode, a name and a cache for each field, the compare's own
                // opcode, and the offset.
                case OpCode.JumpIfNotThisFields:
                    {
                        ref var ic = ref CacheAt(proto, Unsafe.Add(ref pc, 2));
                        ref var ic2 = ref CacheAt(proto, Unsafe.Add(ref pc, 4));
                        // Both caches must name the receiver's class. Nothing has changed yet, so
                        // a stale one can send the whole instruction to the full step.
                        if (ExactCast.Instance(fp.Obj) is not { } inst || !ReferenceEquals(ic.Key, inst.Class) || !ReferenceEquals(ic2.Key, inst.Class)) goto Slow;
                        ref var a = ref inst.Fields[ic.Index];
                        ref var b = ref inst.Fields[ic2.Index];
                        if (a.Tag != ValueTag.Int || b.Tag != ValueTag.Int) goto Slow;
                        // Word 5 must be one of Lt, Le, Gt and Ge: Holds has no error case and
                        // treats whatever is not one of the first three as Ge.
                        bool holds = Holds((OpCode)Unsafe.Add(ref pc, 5), a.Bits, b.Bits);
                        pc = ref Unsafe.Add(ref pc, holds ? 7 : 7 + Unsafe.Add(ref pc, 6));
                        continue;
                    }
                // Takes no unit of the budget, unlike Loop. A loop closed with this instruction
                // would not be stopped by the budget unless it also made calls.
                case OpCode.Jump:
                    pc = ref Unsafe.Add(ref pc, 2 + Unsafe.Add(ref pc, 1));
                    continue;
                case OpCode.JumpIfFalse:
                    sp = ref Unsafe.Add(ref sp, -1);
                    // sp already refers to the popped value, which is still in its slot. The
                    // condition is used up on both branches.
                    pc = ref Unsafe.Add(ref pc, sp.IsTruthy ? 2 : 2 + Unsafe.Add(ref pc, 1));
                    continue;
                // A falsy value stays on the stack as the result and the jump is taken; a truthy
                // one is popped and the code after the jump computes the result. This is what a
                // short-circuit 'and' needs: nil on the left is the answer, and the right side is
                // not run.
                case OpCode.JumpIfFalseKeep:
                    if (Unsafe.Add(ref sp, -1).IsTruthy)
                    {
                        sp = ref Unsafe.Add(ref sp, -1);
                        pc = ref Unsafe.Add(ref pc, 2);
                    }
                    else pc = ref Unsafe.Add(ref pc, 2 + Unsafe.Add(ref pc, 1));
                    continue;
                // The mirror of the case above, for a short-circuit 'or': a truthy value stays and
                // jumps, a falsy one is popped.
                case OpCode.JumpIfTrueKeep:
                    if (!Unsafe.Add(ref sp, -1).IsTruthy)
                    {
                        sp = ref Unsafe.Add(ref sp, -1);
                        pc = ref Unsafe.Add(ref pc, 2);
                    }
                    else pc = ref Unsafe.Add(ref pc, 2 + Unsafe.Add(ref pc, 1));
                    continue;
                case OpCode.Loop:
                    // The slice's last unit is spent in the full step, which looks at the rest of the budget.
                    if (_budget <= 0) goto Slow;
                    _budget--;
                    // The operand is subtracted, so it is stored as a positive distance. At index
                    // 40 with operand 12 the loop goes back to 30.
                    pc = ref Unsafe.Add(ref pc, 2 - Unsafe.Add(ref pc, 1));
                    continue;
                case OpCode.LoopRange:
                    {
                        ref var cur = ref Unsafe.Add(ref fp, Unsafe.Add(ref pc, 1));
                        // A counted loop owns three neighbouring slots: the next value, the end,
                        // which is not reached, and the variable the body sees. The body works on
                        // a copy, so assigning to that variable does not change how often the loop
                        // runs.
                        ref var end = ref Unsafe.Add(ref cur, 1);
                        // A spent budget and a slot that is not an int both leave before the unit
                        // is taken or a slot is written, so the full step starts from unchanged
                        // state.
                        if (_budget <= 0 || cur.Tag != ValueTag.Int || end.Tag != ValueTag.Int) goto Slow;
                        _budget--;
                        if (cur.Bits < end.Bits)
                        {
                            Unsafe.Add(ref cur, 2) = Value.Int(cur.Bits);
                            // Cannot overflow: cur is below end here, so cur + 1 is at most end.
                            cur = Value.Int(cur.Bits + 1);
                            pc = ref Unsafe.Add(ref pc, 3 - Unsafe.Add(ref pc, 2));
                        }
                        else pc = ref Unsafe.Add(ref pc, 3);
                        continue;
                    }
                // The test on entering a counted loop, with the same three slots as LoopRange. For
                // 0 to 3 it gives the body 0 and leaves 1 as the next value; LoopRange then gives
                // 1 and 2, finds 3 not below 3, and falls through. An empty range such as 5 to 5
                // jumps past the body at once. Entering costs no unit.
                case OpCode.ForRange:
                    {
                        ref var cur = ref Unsafe.Add(ref fp, Unsafe.Add(ref pc, 1));
                        ref var end = ref Unsafe.Add(ref cur, 1);
                        if (cur.Tag != ValueTag.Int || end.Tag != ValueTag.Int) goto Slow;
                        if (cur.Bits < end.Bits)
                        {
                            Unsafe.Add(ref cur, 2) = Value.Int(cur.Bits);
                            cur = Value.Int(cur.Bits + 1);
                            pc = ref Unsafe.Add(ref pc, 3);
                        }
                        else pc = ref Unsafe.Add(ref pc, 3 + Unsafe.Add(ref pc, 2));
                        continue;
                    }

                case OpCode.Call:
                    {
                        argc = Unsafe.Add(ref pc, 1);
                        // The stack holds the callee and then its arguments. With two arguments
                        // the callee is at sp - 3.
                        calleeSlot = ref Unsafe.Add(ref sp, -argc - 1);
                        // The length of this instruction in words. PushFrame adds it to the
                        // caller's position, so the return goes on after the call; the longer call
                        // instructions set their own.
                        width = 2;
                        if (ExactCast.Closure(calleeSlot.Obj) is { } cl && calleeSlot.Tag == ValueTag.Function)
                        {
                            target = cl;
                            goto PushFrame;
                        }
                        // A class whose objects need no initialiser run: the object is made here and its
                        // 'new' starts like any other call.
                        if (ExactCast.Class(calleeSlot.Obj) is { } cls && cls.Constructor is { } ctor && !cls.HasInitializers && cls.BoundStruct is null)
                        {
                            target = ctor;
                            goto PushConstructor;
                        }
                        // Natives, bound methods, host functions, calls that leave parameters to their defaults.
                        Running(f).Ip = CodeIndex(proto, ref pc) + 2;
                        // Passed on as an index, because CallValue may replace the stack array and
                        // a reference would then point into the old one. Reload afterwards runs
                        // whichever frame is on top, be it a new callee or this one.
                        f.Sp = StackIndex(f, ref sp);
                        CallValue(f, f.Sp - argc - 1, argc);
                        goto Reload;
                    }
                case OpCode.Invoke:
                    {
                        argc = Unsafe.Add(ref pc, 2);
                        ref var ic = ref CacheAt(proto, Unsafe.Add(ref pc, 3));
                        calleeSlot = ref Unsafe.Add(ref sp, -argc - 1);
                        // The cache is keyed by the receiver's class. Even when the key matches,
                        // an entry that is neither a getter nor a method falls through to Lookup.
                        if (ExactCast.Instance(calleeSlot.Obj) is { } inst && ReferenceEquals(ic.Key, inst.Class))
                        {
                            // A method that only returns a field: the site knows the field, read here as its
                            // call would (one unit of budget), without a frame.
                            if (ic.Index <= InlineCache.GetterOfField && argc == 0 && _budget > 0)
                            {
                                _budget--;
                                // A getter's field is packed into Index, counting down from
                                // GetterOfField: an Index equal to it means field 0, and one that
                                // is two lower means field 2.
                                ref var field = ref inst.Fields[InlineCache.GetterOfField - ic.Index];
                                if (field.Obj is null) calleeSlot = Value.Scalar(field.Tag, field.Bits);
                                else calleeSlot = field;
                                pc = ref Unsafe.Add(ref pc, 4);
                                continue;
                            }
                            // A negative Index marks a method found on the class, with its closure
                            // in Found. The arguments already lie above the receiver, so the frame
                            // can start right there.
                            if (ic.Index < 0 && ExactCast.Closure(ic.Found.Obj) is { } method)
                            {
                                target = method;
                                width = 4;
                                goto PushFrame;
                            }
                        }
                        else if (ic.Key is not null && ic.Found.Obj is HostFunction member)
                        {
                            // A host member this site has seen on objects (or the class) of the same host
                            // class: straight to the host, its arguments read where they lie.
                            bool isInstance = calleeSlot.Obj is HostProxy { Class: { } hostClass } && ReferenceEquals(ic.Key, hostClass.InstanceMembers);
                            // The key is the member table and not the name, which keeps a member
                            // reached through an object apart from one of the same name reached
                            // through the class. A receiver that fits neither has to be looked up
                            // anew.
                            if (!isInstance && (calleeSlot.Obj is not HostClass staticClass || !ReferenceEquals(ic.Key, staticClass.StaticMembers))) goto Lookup;
                            Running(f).Ip = CodeIndex(proto, ref pc) + 4;
                            // Kept as an index across the host call, which may run script and grow
                            // the stack.
                            int recv = StackIndex(f, ref calleeSlot);
                            f.Sp = recv + argc + 1;
                            // An instance member is given the receiver's slot. A static one has no
                            // receiver and is given the first argument's slot, one higher.
                            var returned = isInstance ? Host.CallInstance(this, member, f.Stack, recv, argc) : Host.CallStatic(this, member, f.Stack, recv + 1, argc);
                            // Stored from a local on purpose. In f.Stack[recv] = Host.Call...(...)
                            // the array would be read before the call, and the result would land
                            // in the old array if the call had replaced it.
                            f.Stack[recv] = returned;
                            // The result replaces the receiver and all arguments, which leaves one
                            // value where argc + 1 were.
                            f.Sp = recv + 1;
                            goto Reload;
                        }
                        else if (ic.Key is not null && ExactCast.Native(ic.Found.Obj) is not null)
                        {
                            // A built-in method of strings, arrays and maps this site has seen on values of the
                            // same kind.
                            Running(f).Ip = CodeIndex(proto, ref pc) + 4;
                            int recv = StackIndex(f, ref calleeSlot);
                            f.Sp = recv + argc + 1;
                            // A false return must leave the receiver, the arguments and the stack
                            // array as they were, because Lookup starts again from the loop's own
                            // sp.
                            if (!CallCachedBuiltin(f, recv, argc, ref ic)) goto Lookup;
                            f.Sp = recv + 1;
                            goto Reload;
                        }
                        // Any other receiver, or a site that has not seen this one: the full lookup.
                    Lookup:
                        Running(f).Ip = CodeIndex(proto, ref pc) + 4;
                        f.Sp = StackIndex(f, ref sp);
                        // Gets the cache entry by reference, so the lookup can record what it
                        // finds for the next run of this site.
                        Invoke(f, f.Sp - argc - 1, proto.Constants[Unsafe.Add(ref pc, 1)].AsString, argc, ref ic);
                        goto Reload;
                    }
                case OpCode.InvokeModule:
                    {
                        // Always without arguments: the receiver goes into the first free slot, which becomes
                        // the method's slot 0.
                        ref var ic = ref CacheAt(proto, Unsafe.Add(ref pc, 4));
                        ref var receiver = ref proto.Program.Globals[Unsafe.Add(ref pc, 1)];
                        // The cache and the argument count, word 3, are checked before anything is
                        // written; a call with arguments is left to the full step.
                        if (ExactCast.Instance(receiver.Obj) is not { } inst || !ReferenceEquals(ic.Key, inst.Class) || Unsafe.Add(ref pc, 3) != 0) goto Slow;
                        // Reads the field directly, as Invoke does for getters, and pushes it,
                        // since here the receiver was not on the stack.
                        if (ic.Index <= InlineCache.GetterOfField && _budget > 0)
                        {
                            _budget--;
                            ref var field = ref inst.Fields[InlineCache.GetterOfField - ic.Index];
                            if (field.Obj is null) sp = Value.Scalar(field.Tag, field.Bits);
                            else sp = field;
                            sp = ref Unsafe.Add(ref sp, 1);
                            pc = ref Unsafe.Add(ref pc, 5);
                            continue;
                        }
                        if (ic.Index >= 0 || ExactCast.Closure(ic.Found.Obj) is not { } method) goto Slow;
                        target = method;
                        // sp itself is not moved: PushFrame sets it, and if its checks fail, Slow
                        // must see the same stack height as before the instruction.
                        calleeSlot = ref sp;
                        // Left there if the call goes the slow way: the slot above the top is free.
                        calleeSlot = receiver;
                        argc = 0;
                        width = 5;
                        goto PushFrame;
                    }
                case OpCode.SuperInvoke:
                    {
                        argc = Unsafe.Add(ref pc, 2);
                        ref var ic = ref CacheAt(proto, Unsafe.Add(ref pc, 3));
                        // The base method this site found last time, for the class that owns this method.
                        if (!ReferenceEquals(ic.Key, Running(f).Closure.Owner) || ExactCast.Closure(ic.Found.Obj) is not { } method) goto Slow;
                        target = method;
                        calleeSlot = ref Unsafe.Add(ref sp, -argc - 1);
                        width = 4;
                        goto PushFrame;
                    }
                case OpCode.ReturnLocal:
                case OpCode.Return:
                case OpCode.ReturnNil:
                    {
                        int fc = f.FrameCount;
                        ref var frame = ref Running(f);
                        // Try blocks of this frame left by the return: the full step drops them.
                        if (f.HandlerCount > 0 && f.Handlers[f.HandlerCount - 1].FrameCount >= fc) goto Slow;
                        // Captures are closed before slot 0 takes the result, so that a closure over 'this'
                        // keeps 'this'; closing copies the slots' values out and leaves the slots as they were.
                        if (f.OpenUpvalues is { } open && open.Slot >= frame.Bp) f.CloseUpvalues(frame.Bp);
                        // A constructor's frame keeps the new object in slot 0 and leaves it
                        // there, so whatever value the return carries is ignored.
                        var flags = frame.Flags;
                        if ((flags & FrameFlags.Constructor) == 0)
                        {
                            // fp is slot 0 of this frame, which is also the place where the caller
                            // expects the result.
                            if ((OpCode)pc == OpCode.ReturnNil) fp = default;
                            else
                            {
                                // 'return this' (slot 0) already has its result in place.
                                ref var src = ref (OpCode)pc == OpCode.Return ? ref Unsafe.Add(ref sp, -1) : ref Unsafe.Add(ref fp, Unsafe.Add(ref pc, 1));
                                if (!Unsafe.AreSame(ref src, ref fp))
                                {
                                    if (src.Obj is null) fp = Value.Scalar(src.Tag, src.Bits);
                                    else fp = src;
                                }
                            }
                        }
                        fc--;
                        // Lowering the count is all that pops the frame. Its entry stays in the
                        // array, which is why frame.Bp can still be read below and why PushFrame
                        // may find the same closure there again.
                        f.FrameCount = fc;
                        // The flag says that some run stops at this frame, and the count makes
                        // sure that it is this run. With stopFrame 2 the frame at index 2 carries
                        // the flag; when it returns, the count falls from 3 to 2 and Execute ends.
                        if ((flags & FrameFlags.EndsRun) != 0 && fc == stopFrame)
                        {
                            // The result goes back as the return value and is not left on the
                            // stack: the top falls to the slot where the callee was.
                            f.Sp = frame.Bp;
                            return fp;
                        }
                        // Must come before fp is set to the caller's base. The callee's slot 0
                        // holds the result in the middle of the caller's stack, so the callee and
                        // its arguments are replaced by one value.
                        sp = ref Unsafe.Add(ref fp, 1);
                        frame = ref Unsafe.Add(ref frame, -1);
                        proto = frame.Closure.Proto;
                        // The caller's Ip was put past its call when the frame was pushed, so the
                        // caller goes on with the next instruction. The stack array has not
                        // changed, so no Reload is needed.
                        pc = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(proto.Code), frame.Ip);
                        fp = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(f.Stack), frame.Bp);
                        continue;
                    }

                case OpCode.Closure:
                    {
                        // The instruction's length is not fixed, so MakeClosure reports the number
                        // of words and pc moves by that. The running closure and frame base are
                        // handed over for what the new closure captures.
                        sp = MakeClosure(f, Running(f).Closure, Running(f).Bp, ref pc, out int words);
                        sp = ref Unsafe.Add(ref sp, 1);
                        pc = ref Unsafe.Add(ref pc, words);
                        continue;
                    }
                // Pops a local that a closure may have captured. The capture must take its own
                // copy now, because the next push reuses the slot and would change the closure's
                // variable.
                case OpCode.CloseUpval:
                    sp = ref Unsafe.Add(ref sp, -1);
                    f.CloseUpvalues(StackIndex(f, ref sp));
                    pc = ref Unsafe.Add(ref pc, 1);
                    continue;
                // Closes captures from the given local upward without popping anything, so these
                // slots can take new values while closures made earlier keep the old ones.
                case OpCode.CloseFrom:
                    f.CloseUpvalues(Running(f).Bp + Unsafe.Add(ref pc, 1));
                    pc = ref Unsafe.Add(ref pc, 2);
                    continue;
                case OpCode.NewArray:
                case OpCode.ArrayPush:
                case OpCode.NewMap:
                case OpCode.MapPush:
                case OpCode.Concat:
                    {
                        // Values made from the top of the stack: no script runs, but the array, map or text
                        // may pass a size bound or the memory cap, an error of this instruction.
                        Running(f).Ip = CodeIndex(proto, ref pc) + 2;
                        int from = StackIndex(f, ref sp);
                        // Gather returns how many slots it used up, and the result has to lie in
                        // the lowest of them.
                        int taken = Gather(f, (OpCode)pc, from, Unsafe.Add(ref pc, 1));
                        // Drops the used slots and counts the result. With sp at slot 10 and three
                        // values taken, the result is in slot 7 and the new top is 8.
                        sp = ref Unsafe.Add(ref sp, 1 - taken);
                        pc = ref Unsafe.Add(ref pc, 2);
                        continue;
                    }
                case OpCode.ForIter:
                    {
                        Running(f).Ip = CodeIndex(proto, ref pc) + 4;
                        // Works on the iterator's slots in the frame and says whether there is
                        // another element; when there is none, the offset leads out of the loop.
                        // The loop's references stay in use, so this step must not replace the
                        // stack array.
                        bool more = IterateNext(f.Stack, Running(f).Bp + Unsafe.Add(ref pc, 1), Unsafe.Add(ref pc, 2));
                        pc = ref Unsafe.Add(ref pc, more ? 4 : 4 + Unsafe.Add(ref pc, 3));
                        continue;
                    }
                case OpCode.Try:
                    {
                        int handlers = f.HandlerCount;
                        if (handlers == f.Handlers.Length) Array.Resize(ref f.Handlers, handlers * 2);
                        // Records what is needed to come back here after an error: how many frames
                        // to keep, how high the stack was, and where the catch code starts.
                        // CatchIp is an index into the whole code and no longer an offset: at
                        // index 50 with offset 9 it is 61.
                        f.Handlers[handlers] = new TryHandler { FrameCount = f.FrameCount, Sp = StackIndex(f, ref sp), CatchIp = CodeIndex(proto, ref pc) + 2 + Unsafe.Add(ref pc, 1) };
                        f.HandlerCount = handlers + 1;
                        pc = ref Unsafe.Add(ref pc, 2);
                        continue;
                    }
                case OpCode.EndTry:
                    // Try blocks nest, so the newest handler is the one that belongs to the block
                    // ending here.
                    f.HandlerCount--;
                    pc = ref Unsafe.Add(ref pc, 1);
                    continue;

                // Instructions without a case of their own run in the full step.
                default:
                    goto Slow;
            }

        CompareJump:
            {
                // A compare-and-jump on values other than two ints, through the general compare.
                Running(f).Ip = CodeIndex(proto, ref pc) + 2;
                ref var a = ref Unsafe.Add(ref sp, -2);
                // Maps the jump to its compare by distance, JumpIfNotLt to Lt and so on, which
                // needs both groups in the same order in OpCode. The operands are still on the
                // stack during the call and are dropped only once the answer is known.
                bool holds = Operation((OpCode)pc - (OpCode.JumpIfNotLt - OpCode.Lt), a, Unsafe.Add(ref sp, -1)).IsTruthy;
                sp = ref a;
                pc = ref Unsafe.Add(ref pc, holds ? 2 : 2 + Unsafe.Add(ref pc, 1));
                continue;
            }

        CompareJumpImmediate:
            {
                Running(f).Ip = CodeIndex(proto, ref pc) + 3;
                ref var a = ref Unsafe.Add(ref sp, -1);
                // As above with the constant wrapped as an int Value, so a real compared with a
                // constant follows the rules of the two-operand compare.
                bool holds = Operation((OpCode)pc - (OpCode.JumpIfNotLtImm - OpCode.Lt), a, Value.Int(Unsafe.Add(ref pc, 1))).IsTruthy;
                sp = ref a;
                pc = ref Unsafe.Add(ref pc, holds ? 3 : 3 + Unsafe.Add(ref pc, 2));
                continue;
            }

        CompareLocalJump:
            {
                Running(f).Ip = CodeIndex(proto, ref pc) + 4;
                // The left side is a local and not a stack value, so sp stays where it is on both
                // branches.
                bool holds = Operation((OpCode)pc - (OpCode.JumpIfNotLocalLtImm - OpCode.Lt), Unsafe.Add(ref fp, Unsafe.Add(ref pc, 1)), Value.Int(Unsafe.Add(ref pc, 2))).IsTruthy;
                pc = ref Unsafe.Add(ref pc, holds ? 4 : 4 + Unsafe.Add(ref pc, 3));
                continue;
            }

        Operate:
            {
                // The general form of a binary operator: no script runs, an error names this instruction.
                Running(f).Ip = CodeIndex(proto, ref pc) + 1;
                ref var a = ref Unsafe.Add(ref sp, -2);
                // The result overwrites the left operand. If Operation throws instead, Ip is
                // already set and both operands are unchanged.
                a = Operation((OpCode)pc, a, Unsafe.Add(ref sp, -1));
                sp = ref Unsafe.Add(ref sp, -1);
                pc = ref Unsafe.Add(ref pc, 1);
                continue;
            }

        OperateImmediate:
            {
                // An operator with a small int, as its form with two operands.
                Running(f).Ip = CodeIndex(proto, ref pc) + 2;
                ref var a = ref Unsafe.Add(ref sp, -1);
                var op = (OpCode)pc;
                var n = Value.Int(Unsafe.Add(ref pc, 1));
                // AddImm and SubImm are mapped by name; the arm for everything else assumes one of
                // the four compares and maps it by distance, as the case in the loop does.
                a = op switch
                {
                    OpCode.AddImm => Operation(OpCode.Add, a, n),
                    OpCode.SubImm => Operation(OpCode.Sub, a, n),
                    _ => Operation(op - (OpCode.LtImm - OpCode.Lt), a, n),
                };
                pc = ref Unsafe.Add(ref pc, 2);
                continue;
            }

        PushConstructor:
            {
                // As PushFrame, but the new object takes the class's slot first.
                var p = target.Proto;
                // All checks come before the object is made, because Slow needs to find the class
                // still in its slot.
                if (p.Arity != argc || _budget <= 0) goto Slow;
                int fc = f.FrameCount;
                if (fc == f.Frames.Length) goto Slow;
                int bp = StackIndex(f, ref calleeSlot);
                // The callee's whole frame must fit, which is why its own pushes need no check.
                // With base 100 and 20 slots, a stack of 128 is enough and one of 110 goes to the
                // full step.
                if (bp + p.MaxSlots > f.Stack.Length) goto Slow;
                _budget--;
                var cls = Unsafe.As<ScriptClass>(calleeSlot.Obj!);
                var inst = new ScriptInstance(cls);
                // Gives the object its own field array, filled with the class's defaults. The copy
                // is shallow: a default that refers to an object refers to the same one in every
                // instance.
                if (cls.FieldDefaults.Length > 0) Array.Copy(cls.FieldDefaults, inst.Fields, cls.FieldDefaults.Length);
                // From here on the slot is the constructor's 'this', with the arguments already in
                // place above it.
                calleeSlot = Value.Object(inst);
                ref var caller = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(f.Frames), fc - 1);
                // Has to run while proto and pc still belong to the caller; both are replaced a
                // few lines below.
                caller.Ip = CodeIndex(proto, ref pc) + width;
                ref var frame = ref Unsafe.Add(ref caller, 1);
                f.FrameCount = fc + 1;
                frame.Ip = 0;
                frame.Bp = bp;
                // Makes the return leave slot 0 alone, so the call's result is the new object
                // whatever the constructor returns.
                frame.Flags = FrameFlags.Constructor;
                proto = p;
                pc = ref MemoryMarshal.GetArrayDataReference(p.Code);
                // sp needs no change: it is already just above the last argument, which is where
                // the callee's free slots begin.
                fp = ref calleeSlot;
                if (!ReferenceEquals(frame.Closure, target)) frame.Closure = target;
                continue;
            }

        PushFrame:
            {
                // A closure called with exactly its parameters: its frame starts at the callee's slot (the
                // receiver for methods), with the arguments already in place above it. The checks read the
                // fiber again rather than hold its arrays: fewer values live at once, fewer spilled.
                var p = target.Proto;
                // Too few or too many arguments, or no budget left, go to the full step. Nothing
                // has been spent or written by then, so the call is not charged twice.
                if (p.Arity != argc || _budget <= 0) goto Slow;
                int fc = f.FrameCount;
                // The frame array is full. It is not grown here, since that would replace the
                // array under the loop.
                if (fc == f.Frames.Length) goto Slow;
                int bp = StackIndex(f, ref calleeSlot);
                if (bp + p.MaxSlots > f.Stack.Length) goto Slow;
                _budget--;
                ref var caller = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(f.Frames), fc - 1);
                // The place to return to, worked out before proto and pc change. An Invoke at
                // index 12 with width 4 stores 16.
                caller.Ip = CodeIndex(proto, ref pc) + width;
                ref var frame = ref Unsafe.Add(ref caller, 1);
                f.FrameCount = fc + 1;
                frame.Ip = 0;
                frame.Bp = bp;
                frame.Flags = FrameFlags.None;
                proto = p;
                pc = ref MemoryMarshal.GetArrayDataReference(p.Code);
                fp = ref calleeSlot;
                // For a call whose arguments were on the stack this is the sp it already had.
                // InvokeModule put its receiver at sp without moving it, and for that one this
                // line counts the receiver.
                sp = ref Unsafe.Add(ref calleeSlot, argc + 1);
                // The one store the collector must hear of, skipped when the slot's last frame ran the same
                // closure (recursion, a loop calling one function).
                if (!ReferenceEquals(frame.Closure, target)) frame.Closure = target;
                continue;
            }

        Slow:
            // The instruction at pc has not been touched: the full step runs it from its start.
            Running(f).Ip = CodeIndex(proto, ref pc);
            f.Sp = StackIndex(f, ref sp);
            // True means the run is over and last is its result. Otherwise frames, stack or
            // suspension may have changed, so the loop starts again from the fiber.
            if (ExecuteOne(f, stopFrame, out var last)) return last;
            goto Reload;
        }
    }

    /// <summary>Every instruction through the full step, skipping the loop's fast paths: the traced run (the
    /// step prints each instruction first), and tests that hold the two ways to the same results.</summary>
    internal bool Stepwise { get; set; } = InstructionTrace.Enabled;

    /// <summary>
    /// Keeps no state of its own: Ip and Sp stay in the fiber between steps, and ExecuteOne is told
    /// stopFrame directly, so the EndsRun flag is not set for this way of running. Suspension gives
    /// nil, as it does in Execute.
    /// </summary>
    private Value ExecuteStepwise(Fiber f, int stopFrame)
    {
        while (!f.Suspended)
        {
            if (ExecuteOne(f, stopFrame, out var result)) return result;
        }
        return default;
    }

    /// <summary>
    /// The int compare shared by the plain, immediate and field forms. The last arm takes whatever
    /// is not Lt, Le or Gt as Ge, so callers must first map their opcode to one of the four.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Holds(OpCode compare, long a, long b) => compare switch
    {
        OpCode.Lt => a < b,
        OpCode.Le => a <= b,
        OpCode.Gt => a > b,
        _ => a >= b,
    };

    /// <summary>The running frame: a run has at least one, and never more than the array holds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref CallFrame Running(Fiber f) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(f.Frames), f.FrameCount - 1);

    /// <summary>
    /// Returns a reference to the site's own entry and not a copy, so a lookup that is handed it
    /// can update the cache. The index must be an operand of this same function's code, as there is
    /// no bounds check.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref InlineCache CacheAt(FunctionProto proto, int index) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(proto.Caches), index);

    /// <summary>
    /// The distance from the start of the code in bytes, divided by the size of an int: 48 bytes in
    /// is word 12. It is only meaningful while pc points into proto.Code, so the two must change
    /// together.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CodeIndex(FunctionProto proto, ref int pc) =>
        (int)((nuint)Unsafe.ByteOffset(ref MemoryMarshal.GetArrayDataReference(proto.Code), ref pc) / sizeof(int));

    /// <summary>
    /// The slot's position, counted in Values from the start of the stack. The reference must point
    /// into the array the fiber holds now, so take the index before a call that may replace the
    /// stack.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int StackIndex(Fiber f, ref Value slot) =>
        (int)((nuint)Unsafe.ByteOffset(ref MemoryMarshal.GetArrayDataReference(f.Stack), ref slot) / (nuint)Unsafe.SizeOf<Value>());
}
