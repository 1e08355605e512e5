using Toqn.Vm.Values;

namespace Toqn.Vm.Bytecode;

/// <summary>
/// Checks a function's code once, when it is compiled: every instruction and its operands lie inside the
/// code, every jump, catch and default entry lands on the start of an instruction, the last instruction does
/// not fall off the end, every constant and cache an operand names exists, and, following every path with the
/// table's stack effects, each instruction is reached at one stack depth, never takes more values than lie
/// in its frame, never needs more slots than the frame has, and reads and writes local slots only below the
/// top. The interpreter reads code, constants, caches and the stack without bounds checks on the strength
/// of it, so a fault of the compiler ends as a compile error instead of an access outside them.
/// </summary>
internal static class CodeCheck
{
    /// <summary>Words of the instruction at <paramref name="ip"/>, its operands included (a closure carries
    /// two per capture).</summary>
    public static int Width(FunctionProto p, int ip)
    {
        var op = (OpCode)p.Code[ip];
        int width = 1 + OpTable.OperandCount[(int)op];
        if (op == OpCode.Closure && ip + 1 < p.Code.Length && (uint)p.Code[ip + 1] < (uint)p.Constants.Length
            && p.Constants[p.Code[ip + 1]].Obj is FunctionProto inner)
            width += 2 * inner.UpvalueCount;
        return width;
    }

    public static void Verify(FunctionProto p)
    {
        var code = p.Code;
        var starts = new bool[code.Length];
        int ip = 0;
        var last = OpCode.Nil;
        while (ip < code.Length)
        {
            if ((uint)code[ip] >= (uint)OpTable.OperandCount.Length) throw Bad(p, ip, "unknown instruction");
            int width = Width(p, ip);
            if (width > code.Length - ip) throw Bad(p, ip, "operands past the end");
            starts[ip] = true;
            last = (OpCode)code[ip];
            ip += width;
        }
        if (code.Length == 0 || !OpTable.EndsFlow(last)) throw Bad(p, code.Length, "code that runs off its end");
        for (ip = 0; ip < code.Length; ip += Width(p, ip))
        {
            CheckOperands(p, ip);
            var op = (OpCode)code[ip];
            int jump = OpTable.JumpDirection(op);
            if (jump == 0) continue;
            int next = ip + Width(p, ip);
            long target = next + (long)jump * code[next - 1];
            if (target < 0 || target >= code.Length || !starts[target]) throw Bad(p, ip, $"a jump to {target}");
        }
        foreach (int entry in p.DefaultEntries)
        {
            if (entry < 0 || entry >= code.Length || !starts[entry]) throw Bad(p, entry, "a default entry off an instruction");
        }
        CheckDepths(p);
    }

    /// <summary>The operands that name something outside the code: constants and caches that exist, counts
    /// that are not negative, compares that are compares.</summary>
    private static void CheckOperands(FunctionProto p, int ip)
    {
        var op = (OpCode)p.Code[ip];
        string kinds = OpTable.OperandKinds[(int)op];
        for (int i = 0; i < kinds.Length; i++)
        {
            int v = p.Code[ip + 1 + i];
            switch (kinds[i])
            {
                case 'k' when (uint)v >= (uint)p.Constants.Length:
                    throw Bad(p, ip, $"constant {v} of {p.Constants.Length}");
                case 'c' when (uint)v >= (uint)p.Caches.Length:
                    throw Bad(p, ip, $"cache {v} of {p.Caches.Length}");
                case 'a' when v < 0:
                    throw Bad(p, ip, $"a count of {v}");
                case 'x' when v is < (int)OpCode.Lt or > (int)OpCode.Ge:
                    throw Bad(p, ip, $"a compare that is instruction {v}");
            }
        }
    }

    /// <summary>Follows every path from the entries (the start with every parameter passed, each default
    /// entry with the parameters before it) and every catch, with the table's stack effects.</summary>
    private static void CheckDepths(FunctionProto p)
    {
        var code = p.Code;
        // 0: not reached yet; every reached depth is at least 1 (slot 0 is always there).
        var depthAt = new int[code.Length];
        var pending = new int[code.Length];
        int pendingCount = 0;
        Reach(p, depthAt, pending, ref pendingCount, -1, 0, 1 + p.Arity);
        for (int k = 0; k < p.DefaultEntries.Length; k++)
            Reach(p, depthAt, pending, ref pendingCount, -1, p.DefaultEntries[k], 1 + p.MinArity + k);
        while (pendingCount > 0)
        {
            int ip = pending[--pendingCount];
            int depth = depthAt[ip];
            var op = (OpCode)code[ip];
            int width = Width(p, ip);
            var operands = code.AsSpan(ip + 1, OpTable.OperandCount[(int)op]);
            var effect = OpTable.Effect[(int)op];
            int takes = effect.TakesOf(operands);
            if (takes > depth) throw Bad(p, ip, $"{takes} values taken at depth {depth}");
            CheckSlots(p, ip, depth);
            int after = depth + effect.Of(operands);
            if (after < 1 || after > p.MaxSlots) throw Bad(p, ip, $"a depth of {after} outside the frame's {p.MaxSlots} slots");
            int next = ip + width;
            int target = OpTable.JumpDirection(op) == 0 ? -1 : next + OpTable.JumpDirection(op) * code[next - 1];
            switch (op)
            {
                case OpCode.Return or OpCode.ReturnNil or OpCode.ReturnLocal or OpCode.Throw:
                    break;
                case OpCode.Jump or OpCode.Loop:
                    Reach(p, depthAt, pending, ref pendingCount, ip, target, after);
                    break;
                case OpCode.JumpIfFalseKeep or OpCode.JumpIfTrueKeep:
                    // The value stays when the jump is taken.
                    Reach(p, depthAt, pending, ref pendingCount, ip, target, depth);
                    Reach(p, depthAt, pending, ref pendingCount, ip, next, after);
                    break;
                case OpCode.Try:
                    // The handler starts with the error on top of the stack as it was here.
                    Reach(p, depthAt, pending, ref pendingCount, ip, target, after + 1);
                    Reach(p, depthAt, pending, ref pendingCount, ip, next, after);
                    break;
                default:
                    if (target >= 0) Reach(p, depthAt, pending, ref pendingCount, ip, target, after);
                    Reach(p, depthAt, pending, ref pendingCount, ip, next, after);
                    break;
            }
        }
    }

    private static void Reach(FunctionProto p, int[] depthAt, int[] pending, ref int pendingCount, int from, int ip, int depth)
    {
        if (depth < 1 || depth > p.MaxSlots) throw Bad(p, from < 0 ? ip : from, $"a depth of {depth} outside the frame's {p.MaxSlots} slots");
        if (depthAt[ip] == depth) return;
        if (depthAt[ip] != 0) throw Bad(p, ip, $"reached at depths {depthAt[ip]} and {depth}");
        depthAt[ip] = depth;
        pending[pendingCount++] = ip;
    }

    /// <summary>Slots an instruction names lie below the top: a range loop's counter, end and variable, an
    /// iterator's value, position and variables, any other slot alone.</summary>
    private static void CheckSlots(FunctionProto p, int ip, int depth)
    {
        var op = (OpCode)p.Code[ip];
        string kinds = OpTable.OperandKinds[(int)op];
        int at = kinds.IndexOf('s');
        if (at < 0) return;
        int slot = p.Code[ip + 1 + at];
        int extent = op switch
        {
            OpCode.ForRange or OpCode.LoopRange => 3,
            OpCode.ForIter => 2 + p.Code[ip + 2],
            _ => 1,
        };
        if (slot < 0 || (long)slot + extent > depth) throw Bad(p, ip, $"slot {slot} at depth {depth}");
    }

    private static InvalidOperationException Bad(FunctionProto p, int ip, string what) =>
        new($"bad code in {p.Name} at {ip}: {what}");
}
