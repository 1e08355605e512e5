namespace Toqn.BudgetBench;

/// <summary>One kind of work: a program whose <c>run(n)</c> does mostly that work, and the n to time it with.</summary>
internal sealed record Workload(string Name, string Program, long N);
