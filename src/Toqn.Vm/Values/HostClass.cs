namespace Toqn.Vm.Values;

/// <summary>A class the host defined: functions bound to slots of the host's function tables.</summary>
internal sealed class HostClass(int id, string program, string name, HostClass? baseClass)
{
    public int Id { get; } = id;
    public string Program { get; } = program;
    public string Name { get; } = name;
    public HostClass? Base { get; } = baseClass;
    public Dictionary<string, HostFunction> InstanceMembers { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, HostFunction> StaticMembers { get; } = new(StringComparer.Ordinal);
    public HostFunction? Constructor { get; set; }
    public bool Finished { get; set; }
}
