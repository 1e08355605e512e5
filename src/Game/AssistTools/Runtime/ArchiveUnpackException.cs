namespace AssistTools;

/// <summary>
/// An archive that could not be unpacked whole. Raised after the files of every entry have been taken
/// away again, so the target folder holds none of the archive's files.
/// </summary>
public sealed class ArchiveUnpackException : IOException
{
    public ArchiveUnpackException(string zipPath, string saveDir, IReadOnlyList<string> failedEntries, Exception? firstFailure)
        : base($"unpacking \"{zipPath}\" into \"{saveDir}\" failed for {failedEntries.Count} entr{(failedEntries.Count == 1 ? "y" : "ies")}: "
            + string.Join(", ", failedEntries.Take(5)) + (failedEntries.Count > 5 ? ", ..." : ""), firstFailure)
    {
        ZipPath = zipPath;
        SaveDir = saveDir;
        FailedEntries = failedEntries;
    }

    public string ZipPath { get; }

    public string SaveDir { get; }

    /// <summary>The names of the entries that were not written, in the archive's order.</summary>
    public IReadOnlyList<string> FailedEntries { get; }
}
