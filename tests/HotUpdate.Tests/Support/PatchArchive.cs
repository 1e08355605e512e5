using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Kiln.Util.Digests;

namespace HotUpdate.Tests.Support;

/// <summary>Patch archives made in memory, with their MD5 text and signature as the packer writes them.</summary>
internal static class PatchArchive
{
    public static byte[] Zip(IReadOnlyDictionary<string, byte[]> entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, true))
        {
            foreach ((string name, byte[] bytes) in entries)
            {
                using Stream entry = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
                entry.Write(bytes);
            }
        }
        return memory.ToArray();
    }

    public static Dictionary<string, byte[]> Texts(params (string Name, string Text)[] entries) =>
        entries.ToDictionary(e => e.Name, e => Encoding.UTF8.GetBytes(e.Text), StringComparer.Ordinal);

    public static string Md5Of(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    /// <summary>The signature of the bytes as the packer makes it for <paramref name="name"/> (an archive's "patch_{from}_{to}").</summary>
    public static byte[] Sign(byte[] bytes, string name, ECDsa key) =>
        key.SignData(DetachedSignature.Statement(name, SHA256.HashData(bytes)), HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);

    public static ECDsa NewKey() => ECDsa.Create(ECCurve.NamedCurves.nistP256);
}
