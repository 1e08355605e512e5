namespace Toqn.Conformance;

/// <summary>The library is one process-wide machine: its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ToqnCollection
{
    public const string Name = "toqn";
}
