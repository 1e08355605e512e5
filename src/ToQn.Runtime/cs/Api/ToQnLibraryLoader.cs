namespace toqn.api;

/// <summary>Finds the address of an entry point of the script library by its symbol.</summary>
public abstract class ToQnLibraryLoader
{
    /// <summary>The callable address of <paramref name="symbol"/>; raises when the library or symbol is missing.</summary>
    public abstract nint Resolve(string symbol);
}
