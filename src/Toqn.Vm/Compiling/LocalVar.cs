/*
 * Holds what is known of one local variable; Captured alone can change after construction.
 */
namespace Toqn.Vm.Compiling;

internal sealed class LocalVar(string name, int depth, bool isConst)
{
    public string Name { get; } = name;
    public int Depth { get; } = depth;
    public bool IsConst { get; } = isConst;
    public bool Captured { get; set; }
}
