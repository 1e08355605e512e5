namespace HotUpdate.Tests.Support;

/// <summary>Tests that use the engine's static world or log run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}
