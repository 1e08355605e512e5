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

    public int Count(FunctionKind kind) => Registrations.Count(r => r.Kind == kind);
}
