namespace KilnEngine.Tests.Support;

/// <summary>The engine world is process-wide; its tests never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine world";
}
