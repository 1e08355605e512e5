/*
 * Gives a test its own folder under the system's temporary path, creates parent folders as files
 * are written, and deletes everything on disposal.
 */
namespace Kiln.Assets.Tests;

public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // A new GUID per instance keeps tests that run at the same time out of each other's files.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kiln-assets-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string relative, string text)
    {
        var full = Combine(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public string Write(string relative, byte[] bytes)
    {
        var full = Combine(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public string Combine(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try
        {
            // An IOException, such as from a file still open, is swallowed so that cleanup does
            // not fail a test; other exceptions still get out.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
