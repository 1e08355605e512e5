namespace Kiln.Desktop.Tests.Window;

/// <summary>Tests that open a window, in this process or in a player process, take turns on the one display.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "desktop window";
}
