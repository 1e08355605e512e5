using Kiln.BindGen.IdTable;

namespace Kiln.BindGen.Surface;

/// <summary>An enumeration row resolved: its script name, program and members in declaration order.</summary>
public sealed class BoundEnum
{
    public required EnumRow Row { get; init; }

    public required Type HostType { get; init; }

    public required string ScriptName { get; init; }

    public required string ProgramPath { get; init; }

    public required IReadOnlyList<(string Name, long Value)> Members { get; init; }
}
