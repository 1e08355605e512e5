namespace Kiln.BindGen.IdTable;

/// <summary>
/// A bound class, in definition order: its class id, host type (reflection name, "+" for nesting) and the
/// options of its line. <see cref="Members"/> holds its function ids in the order of the file.
/// </summary>
public sealed class ClassRow
{
    public required int Id { get; init; }

    public required string HostType { get; init; }

    public required int Line { get; init; }

    /// <summary>A registered base that departs from the nearest bound ancestor; null to take that ancestor.</summary>
    public int? Base { get; init; }

    /// <summary>Constructor, instance and static counts the class must register; null when the row states none.</summary>
    public (int Constructors, int Instance, int Static)? Counts { get; init; }

    /// <summary>A class bound without members until its surface is generated (the platform rows stand so).</summary>
    public bool Placeholder { get; init; }

    /// <summary>A row held back: its host class exists but is not yet the class the row binds (it is still being built).</summary>
    public bool Held { get; init; }

    /// <summary>Script names the rules would bind but the registry does not (the departures a rule cannot explain).</summary>
    public IReadOnlyList<string> Excluded { get; init; } = [];

    /// <summary>Static classes whose extension methods that accept this class are bound as its instance functions, in order.</summary>
    public IReadOnlyList<string> Extensions { get; init; } = [];

    /// <summary>
    /// Script names whose host-object parameters are tested by the argument's run-time type, for objects whose own
    /// class has no script class (they reach the scripts under a bound base's class id).
    /// </summary>
    public IReadOnlyList<string> RuntimeTyped { get; init; } = [];

    public List<MemberRow> Members { get; } = [];
}
