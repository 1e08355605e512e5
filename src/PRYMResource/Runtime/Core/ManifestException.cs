namespace PRYMResource.Runtime;

/// <summary>A manifest that cannot be used, with the file and the place inside it ("$.Bundles[2].Name").</summary>
public sealed class ManifestException : Exception
{
    public ManifestException(string file, string path, string problem, Exception? inner = null)
        : base($"{file}: {path}: {problem}", inner)
    {
        File = file;
        Path = path;
    }

    public string File { get; }

    public string Path { get; }
}
