using Toqn.Vm.Values;

namespace Toqn.Vm.Bytecode;

/// <summary>
/// Checks a function's code once, when it is compiled: every instruction and its operands lie inside the
/// code, every jump, catch and default entry lands on the start of an instruction, and the last instruction
/// does not fall off the end. The interpreter reads code without bounds checks on the strength of it, so a
/// fault of the compiler ends as a compile error instead of a read outside the code.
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
    }

    private static InvalidOperationException Bad(FunctionProto p, int ip, string what) =>
        new($"bad code in {p.Name} at {ip}: {what}");
}
