namespace ToQn.Runtime.RealVm.Tests;

/// <summary>The script machine and the library are process-wide: every test here runs alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealVmCollection
{
    public const string Name = "RealVm";
}
