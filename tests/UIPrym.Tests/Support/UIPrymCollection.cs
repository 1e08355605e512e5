namespace UIPrym.Tests.Support;

/// <summary>The engine world and the UI registries are process-wide; these tests never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UIPrymCollection
{
    public const string Name = "uiprym world";
}
