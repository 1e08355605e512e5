namespace KilnPlayer.Tests;

/// <summary>Tests that build an engine world: the world is process-wide, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine world";
}
