using Kiln.Util.Archives;
using Kiln.Util.Paths;

namespace HotUpdate;

/// <summary>
/// Applies a patch so that no moment leaves a file half-written: the archive is unpacked into a
/// staging folder inside the data folder first, and only a complete unpack is moved into place,
/// one file at a time, each move replacing its file at once. A process killed part-way leaves every
/// file either old or new; the patch's version line, written after the last move, tells the next
/// start whether the patch still has to be applied. Each operation touches as many files as the archive holds,
/// and so runs on a worker thread while the boot screen draws.
/// </summary>
internal static class PatchStaging
{
    /// <summary>The files the boot keeps its own records in; an archive's copies never replace them.</summary>
    private static readonly string[] RecordFiles = ["version.txt", "build_info.txt"];

    /// <summary>The staging folder of a data folder.</summary>
    public static string FolderOf(string dataFolder) => PathUtil.Combine(dataFolder, "Download/Staging");

    /// <summary>Creates the staging folder empty, dropping anything an interrupted run left; null, or why that failed.</summary>
    public static string? Prepare(string staging)
    {
        try
        {
            // Left-overs of another archive must never be moved into place with this one.
            if (Directory.Exists(staging))
            {
                Directory.Delete(staging, true);
            }
            Directory.CreateDirectory(staging);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Moves every staged file to the same relative path below <paramref name="target"/>; null, or why a move failed.</summary>
    public static string? MoveIntoPlace(string staging, string target)
    {
        try
        {
            string root = Path.GetFullPath(staging);
            var folders = new SortedSet<string>(StringComparer.Ordinal);
            foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (RecordFiles.Contains(relative, StringComparer.OrdinalIgnoreCase))
                {
                    SimpleLog.LogWarning("补丁包含启动记录文件 " + relative + "，不覆盖");
                    continue;
                }
                string destination = SafeExtraction.Resolve(target, relative);
                string folder = Path.GetDirectoryName(destination)!;
                Directory.CreateDirectory(folder);
                File.Move(file, destination, true);
                // The folder and those above it up to the target: a folder made here is an entry of its parent.
                string top = Path.GetFullPath(target).TrimEnd(Path.DirectorySeparatorChar);
                string? up = folder;
                while (up != null && up.Length >= top.Length && folders.Add(up))
                {
                    up = Path.GetDirectoryName(up);
                }
            }
            // The unpacking put each file's content on the disk; the moves are lasting once their folders are.
            foreach (string folder in folders)
            {
                DiskFlush.Folder(folder);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafeEntryNameException)
        {
            return e.Message;
        }
    }

    /// <summary>Deletes the staging folder with what it holds, when it is there; a failure only logs, as the next unpack empties it anyway.</summary>
    public static void TryDiscard(string staging)
    {
        try
        {
            if (Directory.Exists(staging))
            {
                Directory.Delete(staging, true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SimpleLog.LogWarning("补丁暂存目录删除失败：" + e.Message);
        }
    }
}
