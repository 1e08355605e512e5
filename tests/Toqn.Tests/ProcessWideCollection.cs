namespace Toqn.Tests;

/// <summary>Tests that force garbage collections or count process-wide handles run alone.</summary>
[CollectionDefinition("process-wide", DisableParallelization = true)]
public sealed class ProcessWideCollection
{
}
