namespace Game.RealVm.Tests.Support;

/// <summary>The script machine and the engine world are process-wide: one test at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealVmCollection
{
    public const string Name = "RealVm";
}
