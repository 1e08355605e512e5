namespace EndToEnd.Tests;

/// <summary>The script machine, the engine world and the console are process-wide: these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EndToEndCollection
{
    public const string Name = "end to end";
}
