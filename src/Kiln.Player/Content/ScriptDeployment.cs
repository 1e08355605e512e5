using KilnEngine;

namespace Kiln.Player.Content;

/// <summary>
/// Puts the packed scripts where the script machine is rooted: every file under the packed "QN/" (the archive
/// "build.zip" among them) is copied into the writable data folder's "QN/" when the copy there is missing or
/// older than the packed file. Newer writable files (from patches or hotfixes) are left alone. Stands in for the
/// boot's script deployment until the hot-update boot exists.
/// </summary>
internal static class ScriptDeployment
{
    public const string FolderName = "QN";

    /// <summary>
    /// The number of files copied. A file that cannot be copied while an older copy is in place is a warning (the
    /// game goes on with that copy); one with no copy in place ends the start with a
    /// <see cref="ScriptDeploymentException"/> that names the data folder and the file.
    /// </summary>
    public static int Deploy(string packedFolder, string dataFolder)
    {
        var source = Path.Combine(packedFolder, FolderName);
        if (!Directory.Exists(source)) return 0;
        var target = Path.Combine(dataFolder, FolderName);
        // Players sharing a data folder copy one at a time, so one never takes away another's copy in progress.
        using var turn = TakeTurn(target);
        RemoveInterruptedCopies(target);
        var copied = 0;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(source, file);
            var destination = Path.Combine(target, relative);
            try
            {
                if (CopyWhenOlder(file, destination)) copied++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!File.Exists(destination))
                    throw new ScriptDeploymentException($"the data folder {dataFolder} cannot take the script {FolderName}/{relative}: {e.Message}");
                Log.Warning($"kiln-player: the script {FolderName}/{relative} in {dataFolder} could not be updated ({e.Message}); the copy there is used");
            }
        }
        if (copied > 0) Log.Info($"kiln-player: {copied} script file(s) copied to the data folder's {FolderName}/");
        return copied;
    }

    private static bool CopyWhenOlder(string file, string destination)
    {
        var packedTime = File.GetLastWriteTimeUtc(file);
        if (File.Exists(destination) && File.GetLastWriteTimeUtc(destination) >= packedTime) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
        // Copied beside the target and then renamed over it, so a failed copy never leaves half a script.
        var temporary = destination + TemporarySuffix;
        try
        {
            File.Copy(file, temporary, overwrite: true);
            File.SetLastWriteTimeUtc(temporary, packedTime);
            File.Move(temporary, destination, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        return true;
    }

    private const string TemporarySuffix = ".copying";

    /// <summary>An exclusive hold on the folder's lock file for up to 30 s; null when the folder cannot hold one.</summary>
    private static FileStream? TakeTurn(string target)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                Directory.CreateDirectory(target);
                return new FileStream(Path.Combine(target, ".deploying"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline && Directory.Exists(target))
            {
                Thread.Sleep(50);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The copy below reports what is wrong with the folder.
                return null;
            }
        }
    }

    /// <summary>A copy cut short by a crash or a kill leaves its temporary file; the next start removes it.</summary>
    private static void RemoveInterruptedCopies(string target)
    {
        if (!Directory.Exists(target)) return;
        try
        {
            foreach (var stray in Directory.EnumerateFiles(target, "*" + TemporarySuffix, SearchOption.AllDirectories)) TryDelete(stray);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder shows up as an error at the first copy.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
