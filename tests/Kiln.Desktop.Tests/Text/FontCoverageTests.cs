/*
 * Checks how FontCoverage.Parse reads hexadecimal ranges from a charset string and how Contains
 * answers from them, with junk and unsorted input too.
 */
using KilnEngine.Desktop.Text;

namespace Kiln.Desktop.Tests.Text;

public sealed class FontCoverageTests
{
    private const string Charset = "20-7e a0-17f\n4e00-9fa5 3000 ff0c";

    [Theory]
    [InlineData(0x20, true)]
    [InlineData(0x41, true)]
    [InlineData(0x7e, true)]
    [InlineData(0x7f, false)]
    [InlineData(0x17f, true)]
    [InlineData(0x4e2d, true)]
    [InlineData(0x3000, true)]
    [InlineData(0x3001, false)]
    [InlineData(0xff0c, true)]
    [InlineData(0x1f600, false)]
    public void Contains_follows_the_fontconfig_ranges(int codepoint, bool expected) =>
        Assert.Equal(expected, FontCoverage.Parse(Charset).Contains(codepoint));

    /// <summary>
    /// A bad token is dropped without losing its neighbours: in "7e-20 41" the reversed range goes
    /// and 41 remains, so the count is 1.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("zz 20-7e", 1)]
    [InlineData("7e-20 41", 1)]
    [InlineData("  41\t42  ", 2)]
    public void Parse_skips_what_is_not_a_hexadecimal_range(string charset, int ranges) =>
        Assert.Equal(ranges, FontCoverage.Parse(charset).RangeCount);

    [Fact]
    public void Unsorted_ranges_are_still_found() =>
        Assert.True(FontCoverage.Parse("4e00-9fa5 20-7e 100").Contains(0x41));
}
