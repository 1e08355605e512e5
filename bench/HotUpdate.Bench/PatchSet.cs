using System.IO.Compression;
using System.Security.Cryptography;
using Kiln.DevServer;

namespace HotUpdate.Bench;

/// <summary>One patch archive of about the given size (many files, mostly incompressible like packed bundles), served with its MD5 text and signature.</summary>
internal sealed class PatchSet
{
    private PatchSet(string name, byte[] archive, int files, long unpacked)
    {
        Name = name;
        Archive = archive;
        Files = files;
        Unpacked = unpacked;
    }

    public string Name { get; }

    public byte[] Archive { get; }

    public int Files { get; }

    public long Unpacked { get; }

    public static PatchSet Make(int megabytes, ECDsa key, DevServerHost server)
    {
        var random = new Random(megabytes);
        int files = Math.Max(8, megabytes * 4);
        // About a quarter of each file compresses away, so the archive comes out near the size asked for.
        int fileSize = megabytes * 1_398_101 / files;
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, true))
        {
            for (int i = 0; i < files; i++)
            {
                var bytes = new byte[fileSize];
                random.NextBytes(bytes);
                // A quarter of each file compresses, as headers and tables in bundles do.
                Array.Fill(bytes, (byte)(i % 251), 0, fileSize / 4);
                string folder = i % 3 == 0 ? "QN" : "Bundle/set" + (i % 5);
                using Stream entry = zip.CreateEntry($"{folder}/f{i:D4}.bin", CompressionLevel.Fastest).Open();
                entry.Write(bytes);
            }
        }
        byte[] archive = memory.ToArray();
        string name = $"patch_1.0.0_{megabytes}.0.0";
        server.Content.Put($"/{megabytes}/patches/{name}.zip", archive);
        server.Content.Put($"/{megabytes}/patches/{name}.txt", Convert.ToHexString(MD5.HashData(archive)));
        // Signed as the packer signs: a statement of the archive's name and its SHA-256.
        byte[] statement = Kiln.Util.Digests.DetachedSignature.Statement(name, SHA256.HashData(archive));
        server.Content.Put($"/{megabytes}/patches/{name}.sig", key.SignData(statement, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));
        return new PatchSet(name, archive, files, (long)files * fileSize);
    }
}
