using System.Text;
using Toqn.Vm.Values;

namespace Toqn.Vm.Bytecode;

/// <summary>QN_TRACE=1 prints every instruction as it runs. The switch is read once, so the check in the
/// interpreter loop folds away when tracing is off.</summary>
internal static class InstructionTrace
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("QN_TRACE") == "1";

    public static void Step(FunctionProto proto, int ip, int depth)
    {
        var sb = new StringBuilder();
        sb.Append($"[{depth,3}] ");
        Disassembler.Instruction(sb, proto, ip);
        Console.Error.WriteLine(sb.ToString());
    }
}
