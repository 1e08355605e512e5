namespace Toqn.Vm.Values;

/// <summary>A read-only enumeration: member names to integers, with a 16-bit id the host knows it by.</summary>
internal sealed class EnumType(short id, string name, string program)
{
    public short Id { get; } = id;
    public string Name { get; } = name;
    public string Program { get; } = program;
    public Dictionary<string, long> Members { get; } = new(StringComparer.Ordinal);

    public string? NameOf(long member)
    {
        foreach (var kv in Members) if (kv.Value == member) return kv.Key;
        return null;
    }
}
