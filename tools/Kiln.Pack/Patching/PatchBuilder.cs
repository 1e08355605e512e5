using System.IO.Compression;
using System.Text;
using Kiln.Util.Paths;

namespace Kiln.Pack.Patching;

/// <summary>
/// Builds the patch archive "patch_{from}_{to}.zip" and its MD5 text "patch_{from}_{to}.txt" between two packed
/// folders. Entries are the files that are new or changed in the newer folder, named by their path relative to
/// the writable data folder, which mirrors the packed layout. Scenes, built-in resources and the boot's own
/// version, build and package files are read from the packed folder only (or kept by the boot), so they are left out;
/// scripts changed inside the script archive go along as loose files under "QN/" too. Files that disappeared
/// cannot be expressed by an archive that is unpacked over the data folder, and are reported instead.
/// </summary>
internal static class PatchBuilder
{
    private static readonly string[] PackedOnlyFolders = ["Scenes/", "Resources/"];

    public static PatchResult Build(string oldFolder, string newFolder, string fromVersion, string toVersion, string outputFolder)
    {
        CheckVersion(fromVersion);
        CheckVersion(toVersion);
        if (!Directory.Exists(oldFolder)) throw new PackException($"folder '{oldFolder}' does not exist");
        if (!Directory.Exists(newFolder)) throw new PackException($"folder '{newFolder}' does not exist");

        var oldFiles = Packing.ContentPacker.ListFiles(oldFolder).Where(IsPatchable).ToHashSet(StringComparer.Ordinal);
        var changed = new List<string>();
        foreach (var relative in Packing.ContentPacker.ListFiles(newFolder).Where(IsPatchable))
        {
            var newFile = Path.Combine(newFolder, relative);
            if (!oldFiles.Remove(relative) || !SameBytes(Path.Combine(oldFolder, relative), newFile)) changed.Add(relative);
        }

        var scripts = changed.Contains(Packing.ScriptArchive.RelativePath)
            ? ChangedScripts(Path.Combine(oldFolder, Packing.ScriptArchive.RelativePath), Path.Combine(newFolder, Packing.ScriptArchive.RelativePath), oldFiles)
            : [];

        var name = Kiln.Util.Digests.SignedNames.Patch(fromVersion, toVersion);
        Directory.CreateDirectory(outputFolder);
        var archive = Path.Combine(outputFolder, name + ".zip");
        var md5File = Path.Combine(outputFolder, name + ".txt");
        AtomicFile.Write(archive, stream =>
        {
            using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
            foreach (var relative in changed)
            {
                Packing.StableZipEntries.AddFile(zip, relative, Path.Combine(newFolder, relative));
            }
            foreach (var (relative, bytes) in scripts)
            {
                Packing.StableZipEntries.AddBytes(zip, relative, bytes);
            }
        });
        var md5 = Md5Text.OfFile(archive);
        AtomicFile.WriteAllBytes(md5File, Encoding.ASCII.GetBytes(md5));
        return new PatchResult(archive, md5File, md5, [.. changed, .. scripts.Select(s => s.Relative)], oldFiles.OrderBy(f => f, StringComparer.Ordinal).ToList());
    }

    /// <summary>
    /// The scripts new or changed inside the script archive, as loose files under "QN/": a data folder holds the
    /// package's scripts unpacked there, and a loose file wins over the archive, so a patch that carried the
    /// archive alone would leave the old scripts running. Scripts the newer archive lacks join the removed ones.
    /// </summary>
    private static List<(string Relative, byte[] Bytes)> ChangedScripts(string oldArchive, string newArchive, HashSet<string> removed)
    {
        var old = File.Exists(oldArchive) ? Entries(oldArchive) : new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var scripts = new List<(string, byte[])>();
        foreach (var (entry, bytes) in Entries(newArchive))
        {
            if (!old.Remove(entry, out var before) || !before.AsSpan().SequenceEqual(bytes)) scripts.Add(("QN/" + entry, bytes));
        }
        foreach (var entry in old.Keys) removed.Add("QN/" + entry);
        return scripts;
    }

    private static Dictionary<string, byte[]> Entries(string archive)
    {
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        using var zip = ZipFile.OpenRead(archive);
        foreach (var entry in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
        {
            using var stream = entry.Open();
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            entries[entry.FullName] = buffer.ToArray();
        }
        return entries;
    }

    private static bool IsPatchable(string relative) =>
        !PackedOnlyFolders.Any(folder => relative.StartsWith(folder, StringComparison.Ordinal)) && !Packing.BootFiles.PackedOnly.Contains(relative);

    private static bool SameBytes(string a, string b)
    {
        var infoA = new FileInfo(a);
        var infoB = new FileInfo(b);
        return infoA.Length == infoB.Length && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
    }

    private static void CheckVersion(string version)
    {
        if (string.IsNullOrEmpty(version) || version.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')))
            throw new PackException($"'{version}' is not a version (letters, digits, '.', '-', '_')");
    }
}
