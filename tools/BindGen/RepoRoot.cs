namespace Kiln.BindGen;

/// <summary>The repository's top folder: the first folder upwards that holds the solution file.</summary>
public static class RepoRoot
{
    public static string Find(string start)
    {
        for (string? dir = Path.GetFullPath(start); dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Kiln.slnx")))
            {
                return dir;
            }
        }
        throw new DirectoryNotFoundException($"no Kiln.slnx above {start}");
    }
}
