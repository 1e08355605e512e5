using System.IO.Compression;
using Kiln.Util.Paths;

namespace Kiln.Util.Compression;

/// <summary>Packs a folder's files into a new ZIP archive.</summary>
public static class ZipFolder
{
    /// <summary>
    /// Writes every file below <paramref name="dir"/> ("/" separators, no trailing one) into the
    /// archive <paramref name="output"/> under its relative path. Folders get no entries of their own.
    /// </summary>
    public static void CompressAll(string dir, string output)
    {
        List<string> files = FileTree.GetFiles(dir, "*", SearchOption.AllDirectories);
        AtomicFile.Write(output, stream =>
        {
            using var archive = new ZipArchive(stream, ZipArchiveMode.Create, true);
            foreach (string file in files)
            {
                ZipArchiveEntry entry = archive.CreateEntry(PathText.GetRelativePath(dir, file)!);
                entry.LastWriteTime = DateTimeOffset.Now;
                using Stream target = entry.Open();
                using var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
                source.CopyTo(target, 128 * 1024);
            }
        });
    }
}
