namespace BindGen.Tests;

/// <summary>The script machine and the library are process-wide: the pilot tests run one at a time.</summary>
[CollectionDefinition(PilotVm.Collection, DisableParallelization = true)]
public sealed class PilotVmCollection
{
}
