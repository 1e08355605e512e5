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

    /// <summary>The number of files copied.</summary>
    public static int Deploy(string packedFolder, string dataFolder)
    {
        var source = Path.Combine(packedFolder, FolderName);
        if (!Directory.Exists(source)) return 0;
        var target = Path.Combine(dataFolder, FolderName);
        var copied = 0;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(source, file);
            var destination = Path.Combine(target, relative);
            var packedTime = File.GetLastWriteTimeUtc(file);
            if (File.Exists(destination) && File.GetLastWriteTimeUtc(destination) >= packedTime) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            // Copied beside the target and then renamed over it, so a failed copy never leaves half a script.
            var temporary = destination + ".copying";
            File.Copy(file, temporary, overwrite: true);
            File.SetLastWriteTimeUtc(temporary, packedTime);
            File.Move(temporary, destination, overwrite: true);
            copied++;
        }
        if (copied > 0) Log.Info($"kiln-player: {copied} script file(s) copied to the data folder's {FolderName}/");
        return copied;
    }
}
