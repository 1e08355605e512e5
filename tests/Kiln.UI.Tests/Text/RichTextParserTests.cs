/*
 * Checks RichTextParser, which splits marked-up text into plain text, a style per character and a
 * table of links. Indices into styles and links refer to the plain text, after the tags are
 * removed.
 */
using KilnEngine.UI;

namespace Kiln.UI.Tests.Text;

public sealed class RichTextParserTests
{
    /// <summary>
    /// A tag is removed if its name is known, its value can be read and, for a closing tag, a
    /// matching one is open; otherwise it stays as text. An opening tag needs no closing one.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> and <i>it</i>", "bold and it")]
    [InlineData("<size=20>big</size><color=#ff0000>red</color>", "bigred")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<unknown>x</unknown>", "<unknown>x</unknown>")]
    [InlineData("stray </b> close", "stray </b> close")]
    [InlineData("<color=nocolour>x</color>", "<color=nocolour>x</color>")]
    [InlineData("<b>open to the end", "open to the end")]
    [InlineData("<a href=\"go\">link</a>!", "link!")]
    public void Tags_are_removed_and_everything_else_kept(string source, string plain) =>
        Assert.Equal(plain, RichTextParser.Parse(source).PlainText);

    [Fact]
    public void Styles_follow_the_nesting_of_the_tags()
    {
        var doc = RichTextParser.Parse("a<b>b<i>c</i></b><size=30><color=red>d</color></size>");
        Assert.Equal("abcd", doc.PlainText);
        Assert.Equal(RichTextStyle.Plain, doc.Styles[0]);
        Assert.True(doc.Styles[1].Bold);
        Assert.False(doc.Styles[1].Italic);
        // Index 2 is c, which lies inside both tags and so has both styles.
        Assert.True(doc.Styles[2].Bold && doc.Styles[2].Italic);
        Assert.Equal(30, doc.Styles[3].Size);
        Assert.Equal(new KilnEngine.Color(1, 0, 0), doc.Styles[3].Color);
    }

    /// <summary>
    /// The end index is exclusive: sword covers 0 to 5, the four characters of " or " follow, and
    /// web covers 9 to 12. Nested links are listed in opening order, and the outer range includes
    /// the inner one.
    /// </summary>
    [Theory]
    [InlineData("<link=\"item:7\">sword</link> or <a href=https://x.test/>web</a>", "item:7", 0, 5, "https://x.test/", 9, 12)]
    [InlineData("<b>x</b><link=k1>ab</link><link='k2'>c</link>", "k1", 1, 3, "k2", 3, 4)]
    [InlineData("<link=a>first<link=b>inner</link>rest</link>", "a", 0, 14, "b", 5, 10)]
    public void Link_table_holds_ids_and_character_ranges(string source, string id0, int s0, int e0, string id1, int s1, int e1)
    {
        var links = RichTextParser.Parse(source).Links;
        Assert.Equal(2, links.Count);
        Assert.Equal((id0, s0, e0), (links[0].Id, links[0].StartIndex, links[0].EndIndex));
        Assert.Equal((id1, s1, e1), (links[1].Id, links[1].StartIndex, links[1].EndIndex));
    }

    [Fact]
    public void An_unclosed_link_runs_to_the_end()
    {
        var link = Assert.Single(RichTextParser.Parse("see <link=x>here").Links);
        Assert.Equal((4, 8), (link.StartIndex, link.EndIndex));
    }

    /// <summary>
    /// Three digits are doubled, so #fff is white. Eight digits end with alpha, where 80 is 128 /
    /// 255; without them alpha is 1.
    /// </summary>
    [Theory]
    [InlineData("#fff", 1, 1, 1, 1)]
    [InlineData("#00ff0080", 0, 1, 0, 128 / 255f)]
    [InlineData("#336699", 0.2f, 0.4f, 0.6f, 1)]
    [InlineData("yellow", 1, 1, 0, 1)]
    public void Colours_parse(string value, float r, float g, float b, float a)
    {
        Assert.True(RichTextParser.TryParseColor(value, out var c));
        Assert.Equal(r, c.r, 3);
        Assert.Equal(g, c.g, 3);
        Assert.Equal(b, c.b, 3);
        Assert.Equal(a, c.a, 3);
    }
}
