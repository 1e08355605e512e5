using Toqn.Vm.Bytecode;

namespace Toqn.Vm.Runtime;

internal sealed partial class Machine
{
    /// <summary>The order (<see cref="OpCode.Lt"/>, <see cref="OpCode.Le"/>, <see cref="OpCode.Gt"/> or <see cref="OpCode.Ge"/>) an ordering instruction tests, plain, with an immediate or fused with its jump.</summary>
    private static OpCode OrderOf(OpCode op) => op switch
    {
        OpCode.LtImm or OpCode.JumpIfNotLt or OpCode.JumpIfNotLtImm or OpCode.JumpIfNotLocalLtImm => OpCode.Lt,
        OpCode.LeImm or OpCode.JumpIfNotLe or OpCode.JumpIfNotLeImm or OpCode.JumpIfNotLocalLeImm => OpCode.Le,
        OpCode.GtImm or OpCode.JumpIfNotGt or OpCode.JumpIfNotGtImm or OpCode.JumpIfNotLocalGtImm => OpCode.Gt,
        OpCode.GeImm or OpCode.JumpIfNotGe or OpCode.JumpIfNotGeImm or OpCode.JumpIfNotLocalGeImm => OpCode.Ge,
        _ => throw new InvalidOperationException($"{op} is no ordering instruction"),
    };

    /// <summary>Whether two integers stand in <paramref name="order"/>.</summary>
    private static bool IntegerOrder(OpCode order, long a, long b) => order switch
    {
        OpCode.Lt => a < b,
        OpCode.Le => a <= b,
        OpCode.Gt => a > b,
        _ => a >= b,
    };
}
