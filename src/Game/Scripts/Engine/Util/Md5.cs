using Kiln.Util.Digests;

namespace Client.Engine;

/// <summary>MD5 digests as 32 lower-case hexadecimal digits.</summary>
public static class Md5
{
    public static string Encode(byte[] bytes) => Md5Hex.Encode(bytes);

    /// <summary>The digest of the text's UTF-8 bytes.</summary>
    public static string Encode(string input) => Md5Hex.Encode(input);
}
