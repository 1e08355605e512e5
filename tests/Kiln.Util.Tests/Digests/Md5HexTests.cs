/*
 * Checks the MD5 helper against known digests and shows that a string, its UTF-8 bytes and a file
 * with that content give one result.
 */
using System.Text;
using Kiln.Tests.Shared;
using Kiln.Util.Digests;

namespace Kiln.Util.Tests.Digests;

public sealed class Md5HexTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void Known_digests_in_lower_case_hex(string text, string expected)
    {
        Assert.Equal(expected, Md5Hex.Encode(text));
        Assert.Equal(expected, Md5Hex.Encode(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void A_text_and_its_utf8_bytes_give_the_same_digest_and_a_file_its_content_digest()
    {
        const string text = "补丁版本 1.0.1";
        string digest = Md5Hex.Encode(text);
        Assert.Equal(digest, Md5Hex.Encode(Encoding.UTF8.GetBytes(text)));
        // MD5 yields 16 bytes, written as two hex digits each, hence 32 characters.
        Assert.Equal(32, digest.Length);
        Assert.Equal(digest.ToLowerInvariant(), digest);

        using var temp = new TempFolder();
        // The digests match only if the file holds the bare UTF-8 bytes; a byte order mark would
        // change the result.
        Assert.Equal(digest, Md5Hex.OfFile(temp.Write("f.txt", text)));
    }
}
