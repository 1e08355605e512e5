/*
 * Checks Gzip on byte blocks, ranges and files, and ZipFolder.CompressAll on a folder tree. Most
 * checks are round trips; the damage tests want an InvalidDataException, and the file form must
 * also leave an existing destination as it was.
 */
using System.IO.Compression;
using System.Text;
using Kiln.Tests.Shared;
using Kiln.Util.Compression;

namespace Kiln.Util.Tests.Compression;

public sealed class GzipTests
{
    public static TheoryData<byte[]> Blocks => new()
    {
        Array.Empty<byte>(),
        new byte[] { 0 },
        Encoding.UTF8.GetBytes("补丁 patch text"),
        Enumerable.Range(0, 100_000).Select(i => (byte)(i * 31 % 251)).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Decode_of_Encode_gives_the_block_back(byte[] block)
    {
        byte[] encoded = Gzip.Encode(block);
        // These two bytes open every gzip stream.
        Assert.Equal([0x1f, 0x8b], encoded[..2]);
        Assert.Equal(block, Gzip.Decode(encoded));
    }

    [Fact]
    public void Ranges_encode_and_decode_only_their_bytes()
    {
        byte[] block = "..payload.."u8.ToArray();
        // Start 2 and count 7 pick "payload" out of the dots; the decoder then has to skip the two
        // bytes in front and ignore the one behind.
        byte[] encoded = Gzip.Encode(block, 2, 7);
        byte[] framed = [9, 9, .. encoded, 9];
        Assert.Equal("payload"u8.ToArray(), Gzip.Decode(framed, 2, encoded.Length));
    }

    [Fact]
    public void Damaged_data_fails()
    {
        byte[] encoded = Gzip.Encode(new byte[1000]);
        // After a plain ten-byte header this hits the packed data; the next line hits the
        // checksum, which ends five bytes from the end.
        encoded[12] ^= 0xff;
        encoded[^5] ^= 0xff;
        Assert.ThrowsAny<InvalidDataException>(() => Gzip.Decode(encoded));
    }

    [Fact]
    public void File_forms_replace_the_destination_and_keep_it_on_damaged_input()
    {
        using var temp = new TempFolder();
        string source = temp.Write("plain.txt", "file text");
        Gzip.Encode(source, temp["packed.gz"]);
        Gzip.Decode(temp["packed.gz"], temp["back.txt"]);
        Assert.Equal("file text", File.ReadAllText(temp["back.txt"]));

        // The source is plain text, so decoding fails, and the file written above must survive.
        Assert.ThrowsAny<InvalidDataException>(() => Gzip.Decode(source, temp["back.txt"]));
        Assert.Equal("file text", File.ReadAllText(temp["back.txt"]));
    }

    [Fact]
    public void CompressAll_packs_exactly_the_files_under_their_relative_names()
    {
        using var temp = new TempFolder();
        temp.Write("src/a/b.txt", "b");
        temp.Write("src/c.txt", "c");
        Directory.CreateDirectory(temp["src/empty"]);
        ZipFolder.CompressAll(temp["src"], temp["out.zip"]);
        using ZipArchive archive = ZipFile.OpenRead(temp["out.zip"]);
        // The empty folder leaves no entry, and names are relative to "src" with forward slashes.
        // Sorting makes the packing order irrelevant.
        Assert.Equal(["a/b.txt", "c.txt"], archive.Entries.Select(e => e.FullName).Order());
    }
}
