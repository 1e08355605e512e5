namespace KilnEngine.World.Tests.Support;

/// <summary>The engine world is process-wide; these tests never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "engine world";
}
