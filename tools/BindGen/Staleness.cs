namespace Kiln.BindGen;

/// <summary>Where the checked-in output differs from a fresh run's: missing, changed and left-over files.</summary>
public static class Staleness
{
    public static List<string> Compare(Target target, GenerationResult result)
    {
        var stale = new List<string>();
        foreach (var (relative, text) in result.Files)
        {
            string path = Path.Combine(target.OutputDirectory, relative);
            if (!File.Exists(path))
            {
                stale.Add($"{relative} is missing");
            }
            else if (File.ReadAllText(path) != text)
            {
                stale.Add($"{relative} differs");
            }
        }
        foreach (string folder in new[] { Generator.BindingsFolder, Generator.ProxiesFolder, Generator.RegistryFolder })
        {
            string dir = Path.Combine(target.OutputDirectory, folder);
            if (Directory.Exists(dir))
            {
                stale.AddRange(Directory.GetFiles(dir, "*.cs")
                    .Select(f => $"{folder}/{Path.GetFileName(f)}")
                    .Where(relative => !result.Files.ContainsKey(relative))
                    .Select(relative => $"{relative} is no longer generated"));
            }
        }
        if (File.ReadAllText(target.IdFilePath) != result.IdFileText)
        {
            stale.Add($"{Path.GetFileName(target.IdFilePath)} lacks ids the run gives out");
        }
        return stale;
    }
}
