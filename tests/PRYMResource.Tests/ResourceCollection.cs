namespace PRYMResource.Tests;

/// <summary>The manager and the engine world are process-wide, so these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ResourceCollection
{
    public const string Name = "resource manager";
}
