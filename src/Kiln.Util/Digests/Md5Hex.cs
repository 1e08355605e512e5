using System.Security.Cryptography;
using System.Text;

namespace Kiln.Util.Digests;

/// <summary>MD5 digests as 32 lower-case hexadecimal digits.</summary>
public static class Md5Hex
{
    public static string Encode(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>The digest of the text's UTF-8 bytes (no byte-order mark).</summary>
    public static string Encode(string input) => Encode(Encoding.UTF8.GetBytes(input));

    /// <summary>The digest of the whole file.</summary>
    public static string OfFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }
}
