using Game.RealVm.Tests.Support;
using Kiln.Tests.Shared;

namespace Game.RealVm.Tests.Rendering;

/// <summary>
/// A texture's size is a script's choice, and its pixels are allocated in the call that makes or resizes it: before
/// the bound, one call of <c>Texture2D(23170, 23170)</c> took 2 GB. Every way of making one is bounded a side and in
/// pixels, the texture keeping its size when a resize is refused.
/// </summary>
public sealed class TextureSizeTests : BindingScript
{
    const string Refused = "-1 A texture is at most 16384 pixels a side and 16777216 pixels in all, got {0}. (Parameter 'width')";

    public TextureSizeTests()
        : base("/textures.qn")
    {
    }

    [Fact]
    public void A_texture_is_at_most_16384_a_side_and_64_MiB_however_it_is_made()
    {
        string[] expected =
        [
            string.Format(null, Refused, "23170x23170"),
            string.Format(null, Refused, "16385x1"),
            string.Format(null, Refused, "4097x4096"),
            string.Format(null, Refused, "16385x16"),
            string.Format(null, Refused, "20000x20000"),
            string.Format(null, Refused, "16385x16"),
            string.Format(null, Refused, "4097x4097"),
            "ok 2x2 16x16",
            "ok 16384x1024",
            "ok 4096x4096",
            "ok 1x16384 4096x4096",
        ];
        string[] lines = Text("sizes").Split('\n');
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            RowAssert.Equal(expected[i], lines[i], $"texture {i}");
        }
    }
}
