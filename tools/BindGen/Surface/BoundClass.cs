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
}
