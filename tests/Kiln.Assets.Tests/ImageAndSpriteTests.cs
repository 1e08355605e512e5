/*
 * Checks the PNG decoder, the texture size limit and the parsing of sprite descriptions, for valid
 * input and for input that must be refused. The damaged PNGs start from the small image of Png or
 * are built chunk by chunk in OnePixelInflatingTo. Where a bad value has to get past the checksum,
 * WithSize computes a matching CRC with the local Crc32, so the decoder's later checks are
 * reached. The refusal tests compare part of the message, so a change of wording in the readers
 * shows up here.
 */
using Kiln.Pack.Images;
using KilnEngine;

namespace Kiln.Assets.Tests;

public class ImageAndSpriteTests
{
    /// <summary>
    /// A 2x2 RGBA image where only the first pixel is set, to red 200 with full alpha; the other
    /// three stay zero. Each call returns a new array, so callers may damage it in place.
    /// </summary>
    private static byte[] Png()
    {
        var pixels = new byte[2 * 2 * 4];
        pixels[0] = 200;
        pixels[3] = 255;
        return PngEncoder.Encode(new DecodedImage(2, 2, pixels));
    }

    [Fact]
    public void Png_decodes_to_rgba_rows_from_the_top()
    {
        var image = PngDecoder.Decode(Png(), "a.png");

        Assert.Equal((2, 2), (image.Width, image.Height));
        // The first eight bytes are the top row: two pixels of four bytes, the set one first.
        Assert.Equal([200, 0, 0, 255, 0, 0, 0, 0], image.Rgba[..8]);
    }

    /// <summary>
    /// Each row has a label, a function that damages a valid PNG, and a part of the expected
    /// message. Byte 19 is the low byte of the width, after 8 bytes of signature, 4 of length, 4 of
    /// type and 3 higher width bytes. The width 16385 is one past the limit. A 1x1 RGBA image holds
    /// 5 bytes of rows: one filter byte and four channels.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> DamagedPngs => new()
    {
        { "not a PNG", _ => "GIF89a"u8.ToArray(), "bad signature" },
        { "cut after the signature", png => png[..10], "truncated PNG" },
        { "cut in the middle", png => png[..(png.Length / 2)], "truncated PNG" },
        { "header width changed", png => { png[19] = 0x40; return png; }, "chunk IHDR fails its CRC" },
        { "a huge size with a matching CRC", png => WithSize(png, 1 << 20, 1 << 20), "exceeds" },
        { "wider than a texture may be", png => WithSize(png, 16385, 1), "exceeds 16384 pixels a side" },
        { "a 1x1 image whose data inflates to 8 MB", _ => OnePixelInflatingTo(8 << 20), "inflates past the 5 bytes" },
        { "a 1x1 image one byte short of its row", _ => OnePixelInflatingTo(0), "cannot be decoded" },
    };

    [Theory]
    [MemberData(nameof(DamagedPngs))]
    public void Damaged_png_is_a_clear_error(string what, Func<byte[], byte[]> damage, string expected)
    {
        var error = Assert.Throws<AssetLoadException>(() => PngDecoder.Decode(damage(Png()), "a.png"));

        // The message must start with the name given to the decoder; the label only shows in a
        // failure.
        Assert.True(error.Message.StartsWith("a.png: ", StringComparison.Ordinal) && error.Message.Contains(expected), $"{what}: {error.Message}");
    }

    [Fact]
    public void An_image_wider_than_a_texture_may_be_is_refused_as_a_texture()
    {
        // One pixel over the limit. The encoder accepts the size, so the refusal has to come from
        // the texture, as InvalidDataException and not as the decoder's AssetLoadException.
        byte[] wide = PngEncoder.Encode(new DecodedImage(16385, 1, new byte[16385 * 4]));

        var error = Assert.Throws<InvalidDataException>(() => KilnEngine.Rendering.Texture2D.FromImageBytes(wide));

        Assert.Contains("at most 16384 pixels a side", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows with a repeated pivot or an unknown size have no rect either, yet the message must
    /// name the key.
    /// </summary>
    public static TheoryData<string, string> BadSprites => new()
    {
        { """{ "texture": "t", "rect": { "width": 0, "height": 1 } }""", "positive width" },
        { """{ "texture": "t", "pixelsPerUnit": -1, "rect": { "width": 1, "height": 1 } }""", "pixelsPerUnit is positive" },
        { """{ "texture": "t", "rect": { "x": "1", "width": 1, "height": 1 } }""", "\"x\" is a number" },
        { """{ "texture": "t", "rect": [] }""", "is a JSON object" },
        { """{ "texture": "t", "pivot": {}, "pivot": {} }""", "given twice" },
        { """{ "texture": "t", "size": 1 }""", "unknown sprite key 'size'" },
        { """{ "rect": { "width": 1, "height": 1 } }""", "names its \"texture\"" },
        { """[""", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadSprites))]
    public void Malformed_sprite_is_a_clear_error(string json, string expected)
    {
        var error = Assert.Throws<AssetLoadException>(() => SpriteDescription.Parse(json, "s.png"));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Sprite_round_trips_and_defaults_fill_the_gaps()
    {
        var sprite = new SpriteDescription("Assets/a.png", 1, 2, 3, 4, 0.25f, 0.75f, 32, 1, 1, 1, 1);

        // Parse returns another object, so this relies on SpriteDescription comparing by value.
        Assert.Equal(sprite, SpriteDescription.Parse(sprite.ToJson(), "s"));
        // Only pixelsPerUnit is given; the path, the 5x6 rect, the pivot and the last four numbers
        // come from the defaults.
        var partial = SpriteDescription.Parse("""{ "pixelsPerUnit": 8 }""", "s", SpriteDescription.WholeTexture("Assets/b.png", 5, 6));
        Assert.Equal(new SpriteDescription("Assets/b.png", 0, 0, 5, 6, 0.5f, 0.5f, 8, 0, 0, 0, 0), partial);
        // The rect starts at x 1 and is 3 wide, so it ends at 4 and passes the width of 3; its
        // height, 2 + 4 = 6, would just fit.
        Assert.Throws<AssetLoadException>(() => sprite.CheckFits(3, 6, "s"));
    }

    /// <summary>Rewrites the header's size and its CRC, as a deliberate (not a damaged) bad file would.</summary>
    private static byte[] WithSize(byte[] png, int width, int height)
    {
        // The width sits at 16, after the 8-byte signature, the 4-byte length and the 4-byte type;
        // the height follows at 20.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        // A chunk's CRC covers type and data but not the length: 4 + 13 = 17 bytes from offset 12.
        // It is stored right behind them, at 29.
        var crc = Crc32(png.AsSpan(12, 17));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), crc);
        return png;
    }

    /// <summary>A 1x1 RGBA PNG (5 bytes of rows) whose one data chunk inflates to the given size; 0 gives 4 of its 5 bytes.</summary>
    private static byte[] OnePixelInflatingTo(int size)
    {
        var zlib = new MemoryStream();
        // The stream must be disposed before its bytes are read, because that writes out the rest
        // of the compressed data.
        using (var deflate = new System.IO.Compression.ZLibStream(zlib, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(new byte[size == 0 ? 4 : size]);
        }
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The length counts the data alone, while the CRC runs over type and data, so the two are
        // built separately.
        void Chunk(string type, byte[] data)
        {
            var typeAndData = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            var length = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
            var crc = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typeAndData));
            png.Write(length);
            png.Write(typeAndData);
            png.Write(crc);
        }
        // Width 1 and height 1 as big-endian numbers, 8 bits a channel, colour type 6 for RGBA,
        // then default compression and filter and no interlacing.
        Chunk("IHDR", [0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0]);
        Chunk("IDAT", zlib.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit without a table. It starts from all ones and
    /// inverts the end value; both are part of the standard, and without them no chunk would match.
    /// Empty input gives 0.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
