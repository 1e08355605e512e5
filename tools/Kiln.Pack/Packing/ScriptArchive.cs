using System.IO.Compression;

namespace Kiln.Pack.Packing;

/// <summary>
/// The script archive "QN/build.zip": every file of the scripts folder under its "/"-separated path, which is the
/// program's name without the leading "/" ("boot.qn", "toqn/toqn.qn"), so the machine finds it through
/// "pak://build.zip". Entries carry a fixed time, so equal scripts pack to an equal archive.
/// </summary>
internal static class ScriptArchive
{
    public const string RelativePath = "QN/build.zip";

    public static byte[] Build(string scriptsFolder, IReadOnlyList<string> files)
    {
        var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var relative in files)
            {
                StableZipEntries.AddFile(zip, relative, Path.Combine(scriptsFolder, relative));
            }
        }
        return buffer.ToArray();
    }
}
