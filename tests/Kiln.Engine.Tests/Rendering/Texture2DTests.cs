/*
 * Checks the CPU side of a texture: pixel reads and writes, the version number that signals a
 * change, and decoding from image bytes. Pixel rows count from the bottom, while image files store
 * the top row first, so decoding has to turn the rows over.
 */
using KilnEngine.Rendering;

namespace KilnEngine.Tests.Rendering;

public sealed class Texture2DTests
{
    [Fact]
    public void Pixel_writes_bump_the_version_only_on_apply_and_sampler_changes()
    {
        var texture = new Texture2D(2, 2);
        int version = texture.Version;
        texture.SetPixelRgba(1, 0, 10, 20, 30, 40);
        Assert.Equal(version, texture.Version);
        Assert.Equal((10, 20, 30, 40), ((int, int, int, int))texture.GetPixelRgba(1, 0));
        // Four bytes per pixel put pixel (1, 0) at byte 4, starting with red.
        Assert.Equal(10, texture.PixelData[4]);

        texture.Apply();
        Assert.Equal(version + 1, texture.Version);
        texture.filterMode = FilterMode.Point;
        texture.filterMode = FilterMode.Point;
        // Apply gave one step and the first filter change another; setting the same filter mode
        // again adds none.
        Assert.Equal(version + 2, texture.Version);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 0)]
    [InlineData(0, 2)]
    public void Pixels_outside_the_texture_are_refused(int x, int y) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(2, 2).SetPixelRgba(x, y, 0, 0, 0, 0));

    [Fact]
    public void A_decoded_image_keeps_its_top_row_on_top()
    {
        // A 1x2 PNG: red on the top row, blue on the bottom row.
        byte[] png = Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAEAAAACCAYAAACZgbYnAAAAEUlEQVR4nGP4z8AARAz//wMAEfgD/XUCLkgAAAAASUVORK5CYII=");
        var texture = Texture2D.FromImageBytes(png);
        Assert.Equal((1, 2), (texture.width, texture.height));
        // In a texture two pixels high, y = 1 is the top row, so red belongs there.
        Assert.Equal((255, 0, 0, 255), ((int, int, int, int))texture.GetPixelRgba(0, 1));
        Assert.Equal((0, 0, 255, 255), ((int, int, int, int))texture.GetPixelRgba(0, 0));
    }

    [Fact]
    public void A_corrupt_image_is_a_clear_error() =>
        Assert.Throws<InvalidDataException>(() => Texture2D.FromImageBytes([1, 2, 3, 4]));
}
