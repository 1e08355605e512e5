namespace Game.Tests;

/// <summary>Everything that touches the process-wide script machine, the engine world or static services.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScriptMachineCollection
{
    public const string Name = "ScriptMachine";
}
