namespace Toqn.Vm.Bytecode;

/// <summary>What an instruction does to the stack: it takes <see cref="Takes"/> values from the top (plus, for
/// an instruction that takes a counted run, <see cref="PerCount"/> times the operand at
/// <see cref="CountOperand"/>) and leaves <see cref="Gives"/> in their place. For a jump that takes a value on
/// one path only, this is the path that falls through.</summary>
internal readonly record struct StackEffect(int Takes, int Gives, int PerCount = 0, int CountOperand = 0)
{
    public int TakesOf(ReadOnlySpan<int> operands) => PerCount == 0 ? Takes : Takes + PerCount * operands[CountOperand];

    /// <summary>The change of the stack's depth.</summary>
    public int Of(ReadOnlySpan<int> operands) => Gives - TakesOf(operands);
}
