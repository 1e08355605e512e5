namespace HotUpdate.Tests;

/// <summary>The engine world, the boot's singletons and the preferences are process-wide: these tests never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BootCollection
{
    public const string Name = "boot";
}
