using Kiln.BindGen.IdTable;

namespace Kiln.BindGen.Surface;

/// <summary>A class row resolved against its host type: names, base and ordered registrations.</summary>
public sealed class BoundClass
{
    public required ClassRow Row { get; init; }

    public required Type HostType { get; init; }

    public required int BaseId { get; init; }

    public required string ScriptName { get; init; }

    public required string ProgramPath { get; init; }

    public required string BindingClass { get; init; }

    public List<Registration> Registrations { get; } = [];

    /// <summary>Script names the surface rules would bind but the deny table refuses, each with its reason.</summary>
    public Dictionary<string, string> Denied { get; } = new(StringComparer.Ordinal);

    public int Count(FunctionKind kind) => Registrations.Count(r => r.Kind == kind);

    /// <summary>
    /// The registrations in the order the registry makes them: the constructor first, then the members the id file
    /// knows in the order of its rows (which hold the surface's pinned order), then new ones as the rules order them.
    /// </summary>
    public IEnumerable<Registration> InRegistrationOrder()
    {
        var rowOf = new Dictionary<int, int>();
        for (int i = 0; i < Row.Members.Count; i++)
        {
            rowOf.TryAdd(Row.Members[i].Id, i);
        }
        return Registrations
            .Select((r, at) => (r, at))
            .OrderBy(x => x.r.Kind == FunctionKind.Constructor ? 0 : 1)
            .ThenBy(x => rowOf.TryGetValue(x.r.Id, out int row) ? row : int.MaxValue)
            .ThenBy(x => x.at)
            .Select(x => x.r);
    }
}
