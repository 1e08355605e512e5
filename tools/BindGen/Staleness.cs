/*
 * Compares a generation result with the files on disk and returns one message for each difference,
 * without writing anything. The public Compare runs the private one over each output directory,
 * then checks the counts table and the id file; they share one list. An empty list means all is
 * current, which the check run turns into exit code 0.
 */
namespace Kiln.BindGen;

/// <summary>Where the checked-in output differs from a fresh run's: missing, changed and left-over files.</summary>
public static class Staleness
{
    public static List<string> Compare(Target target, GenerationResult result)
    {
        var stale = new List<string>();
        foreach (var (directory, files) in target.Outputs(result))
        {
            Compare(directory, files, stale);
        }
        // Checked only when the target has a path for the table and the run made one; a missing
        // file counts as differing.
        if (target.CountsTablePath != null && result.CountsTable != null
            && (!File.Exists(target.CountsTablePath) || File.ReadAllText(target.CountsTablePath) != result.CountsTable))
        {
            stale.Add($"{Path.GetFileName(target.CountsTablePath)} differs from the counts the run finds");
        }
        if (File.ReadAllText(target.IdFilePath) != result.IdFileText)
        {
            stale.Add($"{Path.GetFileName(target.IdFilePath)} lacks ids the run gives out");
        }
        return stale;
    }

    static void Compare(string directory, IReadOnlyDictionary<string, string> files, List<string> stale)
    {
        foreach (var (relative, text) in files)
        {
            string path = Path.Combine(directory, relative);
            if (!File.Exists(path))
            {
                stale.Add($"{relative} is missing");
            }
            else if (File.ReadAllText(path) != text)
            {
                stale.Add($"{relative} differs");
            }
        }
        // The reverse direction: .cs files directly in these folders that the run did not produce.
        // Names are joined with "/" to match the keys of files.
        foreach (string folder in new[] { Generator.BindingsFolder, Generator.ProxiesFolder, Generator.RegistryFolder })
        {
            string dir = Path.Combine(directory, folder);
            if (Directory.Exists(dir))
            {
                stale.AddRange(Directory.GetFiles(dir, "*.cs")
                    .Select(f => $"{folder}/{Path.GetFileName(f)}")
                    .Where(relative => !files.ContainsKey(relative))
                    .Select(relative => $"{relative} is no longer generated"));
            }
        }
    }
}
