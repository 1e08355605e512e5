using Kiln.Util.Compression;

namespace Client.Util;

/// <summary>GZIP encoding and decoding of byte blocks and files, and packing of a folder into a ZIP archive.</summary>
public static class CompressUtil
{
    public static byte[] Encode(byte[] content) => Gzip.Encode(content);

    public static byte[] Encode(byte[] content, int offset, int length) => Gzip.Encode(content, offset, length);

    /// <summary>Encodes the whole source file into <paramref name="destFile"/>, replacing it.</summary>
    public static void Encode(string sourceFile, string destFile) => Gzip.Encode(sourceFile, destFile);

    public static byte[] Decode(byte[] content) => Gzip.Decode(content);

    public static byte[] Decode(byte[] content, int offset, int length) => Gzip.Decode(content, offset, length);

    /// <summary>Decodes the whole source file into <paramref name="destFile"/>, replacing it.</summary>
    public static void Decode(string sourceFile, string destFile) => Gzip.Decode(sourceFile, destFile);

    /// <summary>Packs every file below <paramref name="dir"/> ("/" separators, no trailing one) into <paramref name="output"/>.</summary>
    public static void CompressAll(string dir, string output) => ZipFolder.CompressAll(dir, output);
}
