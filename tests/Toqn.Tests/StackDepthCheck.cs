using Toqn.Vm.Bytecode;
using Toqn.Vm.Values;

namespace Toqn.Tests;

/// <summary>Follows every path through a compiled function with the stack effects of the instruction
/// table: each instruction must be reached at one depth only, and no path may need more slots than the
/// frame the compiler sized.</summary>
internal static class StackDepthCheck
{
    public static IEnumerable<string> Problems(FunctionProto p)
    {
        var depthAt = new Dictionary<int, int>();
        var pending = new Stack<(int Ip, int Depth)>();
        pending.Push((0, 1 + p.Arity));
        // A call that leaves parameters out starts at the default of the first one it leaves out.
        for (int k = 0; k < p.DefaultEntries.Length; k++) pending.Push((p.DefaultEntries[k], 1 + p.MinArity + k));
        while (pending.Count > 0)
        {
            var (ip, depth) = pending.Pop();
            if (ip >= p.Code.Length) continue;
            if (depthAt.TryGetValue(ip, out int seen))
            {
                if (seen != depth) yield return $"{p.Name} ({p.Path}) ip {ip}: reached at depth {seen} and {depth}";
                continue;
            }
            depthAt[ip] = depth;
            var op = (OpCode)p.Code[ip];
            int count = OpTable.OperandCount[(int)op];
            if (op == OpCode.Closure) count += 2 * ((FunctionProto)p.Constants[p.Code[ip + 1]].Obj!).UpvalueCount;
            var operands = p.Code.AsSpan(ip + 1, count);
            int after = depth + OpTable.Effect[(int)op].Of(operands);
            int next = ip + 1 + count;
            if (after < 1 || after > p.MaxSlots) yield return $"{p.Name} ({p.Path}) ip {ip} {op}: depth {after} outside 1..{p.MaxSlots}";
            switch (op)
            {
                case OpCode.Return or OpCode.ReturnNil or OpCode.ReturnLocal or OpCode.Throw:
                    break;
                case OpCode.Jump:
                    pending.Push((next + p.Code[next - 1], after));
                    break;
                case OpCode.Loop:
                    pending.Push((next - p.Code[next - 1], after));
                    break;
                case OpCode.LoopRange:
                    pending.Push((next - p.Code[next - 1], after));
                    pending.Push((next, after));
                    break;
                case OpCode.JumpIfFalseKeep or OpCode.JumpIfTrueKeep:
                    // The value stays when the jump is taken.
                    pending.Push((next + p.Code[next - 1], depth));
                    pending.Push((next, after));
                    break;
                case OpCode.Try:
                    // The handler starts with the error on top of the stack as it was here.
                    pending.Push((next + p.Code[next - 1], after + 1));
                    pending.Push((next, after));
                    break;
                case OpCode.JumpIfFalse or OpCode.ForIter or OpCode.ForRange:
                case var _ when op.ToString().StartsWith("JumpIfNot", StringComparison.Ordinal):
                    pending.Push((next + p.Code[next - 1], after));
                    pending.Push((next, after));
                    break;
                default:
                    pending.Push((next, after));
                    break;
            }
        }
    }
}
