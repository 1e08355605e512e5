/*
 * Checks that two separate copies of the compression code can each decode what the other encoded,
 * and that two copies of the MD5 code turn "abc" into the same lower-case text, one from a string,
 * the other from bytes.
 */
namespace Kiln.Util.Tests.Copies;

public sealed class CompressAndMd5CopyTests
{
    [Fact]
    public void Both_compression_copies_round_trip_each_others_output()
    {
        byte[] text = "资源 resource"u8.ToArray();
        Assert.Equal(text, Client.Util.CompressUtil.Decode(PRYMResource.Runtime.CompressUtil.Encode(text)));
        Assert.Equal(text, PRYMResource.Runtime.CompressUtil.Decode(Client.Util.CompressUtil.Encode(text)));
        Assert.Empty(Client.Util.CompressUtil.Decode(Client.Util.CompressUtil.Encode([])));
    }

    [Fact]
    public void Both_digest_copies_give_the_same_lower_case_text()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Client.Engine.Md5.Encode("abc"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", PRYMResource.Runtime.Md5.Encode("abc"u8.ToArray()));
    }
}
