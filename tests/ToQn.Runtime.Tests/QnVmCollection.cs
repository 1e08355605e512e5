namespace ToQn.Runtime.Tests;

/// <summary>Everything that touches the process-wide machine, the entry-point slots or the fake library.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QnVmCollection
{
    public const string Name = "QnVm";
}
