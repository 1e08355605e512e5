namespace Toqn.Vm.Compiling;

internal sealed class LoopContext(LoopContext? enclosing, int localCount, int tryDepth)
{
    public LoopContext? Enclosing { get; } = enclosing;
    /// <summary>Locals that live outside the loop body; break and continue drop the rest.</summary>
    public int LocalCount { get; } = localCount;
    public int TryDepth { get; } = tryDepth;
    public List<int> Breaks { get; } = [];
    public List<int> Continues { get; } = [];
    /// <summary>Locals kept across iterations (iterator state, loop variables): continue keeps them.</summary>
    public int ContinueLocalCount { get; set; }
}
