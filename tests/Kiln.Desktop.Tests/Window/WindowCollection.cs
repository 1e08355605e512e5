namespace Kiln.Desktop.Tests.Window;

/// <summary>Tests that open the process's one window (and use the engine's world) take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "desktop window";
}
