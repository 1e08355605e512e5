namespace Kiln.Player.Content;

/// <summary>
/// Checks, before the game starts, that the writable data folder can hold what the boot writes there: the folder
/// is created when missing, takes a file, and has no file or folder where the boot keeps its scripts. A problem is
/// a clear reason, which ends the player, instead of a failure deep inside the boot.
/// </summary>
internal static class DataFolder
{
    private const string ProbeName = ".kiln-write-probe";

    /// <summary>Null when the folder is usable, otherwise why not.</summary>
    public static string? Check(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            string probe = Path.Combine(path, ProbeName);
            // A probe left by a killed start is simply written over and removed again.
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            if (File.Exists(Path.Combine(path, "QN")))
            {
                return $"the data folder {path} cannot be used: QN there is a file, where the scripts go";
            }
            if (Directory.Exists(Path.Combine(path, "QN", "build.zip")))
            {
                return $"the data folder {path} cannot be used: QN/build.zip there is a folder, where the script archive goes";
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {path} cannot be written: {e.Message}";
        }
    }
}
