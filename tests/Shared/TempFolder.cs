namespace Kiln.Tests.Shared;

/// <summary>A fresh folder under the system temp folder, deleted with everything in it on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "kiln-tests", Guid.NewGuid().ToString("N")).Replace('\\', '/');
        Directory.CreateDirectory(Root);
    }

    /// <summary>The folder's path with "/" separators and no trailing one.</summary>
    public string Root { get; }

    public string this[string relative] => Root + "/" + relative;

    public string Write(string relative, string content)
    {
        string path = Prepare(relative);
        File.WriteAllText(path, content);
        return path;
    }

    public string Write(string relative, byte[] bytes)
    {
        string path = Prepare(relative);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // A leftover folder in the temp directory does no harm.
        }
    }

    private string Prepare(string relative)
    {
        string path = this[relative];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
