namespace KilnEngine;

/// <summary>A bundle that cannot be loaded: missing, unreadable, truncated, corrupt, read at the wrong offset or of another version.</summary>
public sealed class BundleLoadException : Exception
{
    public BundleLoadException(string source, string problem)
        : base($"{source}: {problem}")
    {
        SourceName = source;
        Problem = problem;
    }

    /// <summary>The file (or other source) that was being read.</summary>
    public string SourceName { get; }

    /// <summary>What is wrong with it.</summary>
    public string Problem { get; }
}
