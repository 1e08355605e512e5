namespace Toqn.Vm.Bytecode;

/// <summary>How many values an instruction leaves on the stack beyond what it takes: a fixed part plus,
/// for instructions that take a counted run of values, <see cref="PerCount"/> times the operand at
/// <see cref="CountOperand"/>. For a jump that pops on one path only, the effect is the path that
/// falls through.</summary>
internal readonly record struct StackEffect(int Fixed, int PerCount = 0, int CountOperand = 0)
{
    public static implicit operator StackEffect(int fixedEffect) => new(fixedEffect);

    /// <summary>A counted run: <paramref name="perCount"/> times the operand at <paramref name="operand"/>.</summary>
    public static StackEffect Counted(int fixedEffect, int perCount, int operand = 0) => new(fixedEffect, perCount, operand);

    public int Of(ReadOnlySpan<int> operands) => PerCount == 0 ? Fixed : Fixed + PerCount * operands[CountOperand];
}
