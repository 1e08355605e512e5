using System.Security.Cryptography;

namespace Kiln.Pack.Patching;

/// <summary>The MD5 text that the boot compares a downloaded archive with: 32 upper-case hexadecimal digits, no line end.</summary>
internal static class Md5Text
{
    public static string OfFile(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexString(MD5.HashData(stream));
    }
}
