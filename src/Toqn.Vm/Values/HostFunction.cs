namespace Toqn.Vm.Values;

/// <summary>A script-visible function that calls the host's entry hook with <see cref="Slot"/>.</summary>
internal sealed class HostFunction(HostClass? owner, string name, int slot, bool isStatic, bool isConstructor = false) : INamedFunction
{
    public HostClass? Owner { get; } = owner;
    public string Name { get; } = name;
    public int Slot { get; } = slot;
    public bool IsStatic { get; } = isStatic;
    public bool IsConstructor { get; } = isConstructor;
}
