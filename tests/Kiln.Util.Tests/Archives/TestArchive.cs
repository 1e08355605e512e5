using System.IO.Compression;
using System.Text;

namespace Kiln.Util.Tests.Archives;

/// <summary>Builds small ZIP archives in memory; a name ending in "/" becomes a folder entry.</summary>
internal static class TestArchive
{
    public static byte[] Build(params string[] names) =>
        Build(names.Select(n => (n, n.EndsWith('/') ? "" : "content of " + n)).ToArray());

    public static byte[] Build(params (string Name, string Content)[] entries)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, true))
        {
            foreach ((string name, string content) in entries)
            {
                ZipArchiveEntry entry = archive.CreateEntry(name);
                if (!name.EndsWith('/'))
                {
                    using Stream stream = entry.Open();
                    stream.Write(Encoding.UTF8.GetBytes(content));
                }
            }
        }
        return memory.ToArray();
    }
}
