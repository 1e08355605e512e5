/*
 * Checks TextGenerator.Generate without a canvas: markup, settings and a rect go in, and the
 * lines, runs, link boxes and preferred sizes of the returned layout are compared. The shared
 * settings use a fixed-width font, so each expected number can be worked out by counting
 * characters. Tests that need another setting take a copy with "with", leaving the shared one
 * unchanged. Coordinates grow upwards, so the first line has the highest y.
 */
using KilnEngine;
using KilnEngine.UI;

namespace Kiln.UI.Tests.Text;

public sealed class TextGeneratorTests
{
    // 10 units per character, 20 per line.
    private static readonly TextGenerationSettings Settings = new()
    {
        font = new Font("fixed", new FixedWidthFontMetrics(0.5f, 1f)),
        fontSize = 20,
    };

    /// <summary>
    /// Rebuilds each line's text from its range of glyphs, which shows that a trailing space stays
    /// on its line and a newline belongs to none.
    /// </summary>
    private static string[] Lines(TextLayout layout) =>
        layout.Lines.Select(l => new string(layout.Glyphs.Skip(l.FirstGlyph).Take(l.GlyphCount).Select(g => g.Char).ToArray())).ToArray();

    [Theory]
    [InlineData("hello world", 120, "hello world")]
    [InlineData("hello world", 60, "hello |world")]
    [InlineData("abcdefghij", 40, "abcd|efgh|ij")]
    [InlineData("one\ntwo", 200, "one|two")]
    [InlineData("ab\n\ncd", 200, "ab||cd")]
    [InlineData("你好世界", 40, "你好|世界")]
    [InlineData("go 你好", 50, "go 你|好")]
    public void Wrapping_breaks_at_spaces_newlines_and_between_wide_characters(string text, float width, string expected)
    {
        // At width 60 "hello " fills the line exactly and "world" moves down. A wide character
        // counts 20, so "go 你" takes 30 + 20 = 50 and the next one wraps.
        var layout = TextGenerator.Generate(text, Settings with { verticalOverflow = VerticalWrapMode.Overflow }, new Rect(0, 0, width, 100));
        Assert.Equal(expected, string.Join("|", Lines(layout)));
    }

    [Fact]
    public void Overflow_keeps_one_line_and_truncate_drops_lines_below_the_rect()
    {
        var overflow = TextGenerator.Generate("hello world", Settings with { horizontalOverflow = HorizontalWrapMode.Overflow }, new Rect(0, 0, 30, 100));
        Assert.Single(overflow.Lines);
        // Two lines take 40 of the 45 units and a third would need 60, so "c" is dropped; the
        // preferred height still counts all three lines.
        var truncated = TextGenerator.Generate("a\nb\nc", Settings, new Rect(0, 0, 100, 45));
        Assert.Equal(["a", "b"], Lines(truncated));
        Assert.Equal(60, truncated.PreferredHeight);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 80)]
    [InlineData(TextAnchor.MiddleCenter, 35, 40)]
    [InlineData(TextAnchor.LowerRight, 70, 0)]
    public void Alignment_places_lines_in_the_rect(TextAnchor anchor, float x, float y)
    {
        var layout = TextGenerator.Generate("abc", Settings with { alignment = anchor }, new Rect(0, 0, 100, 100));
        // The box is 30 by 20 and its y is the bottom edge: 100 - 20 = 80 at the top, and (100 -
        // 30) / 2 = 35 by (100 - 20) / 2 = 40 in the middle.
        Assert.Equal(new Rect(x, y, 30, 20), layout.Lines[0].Box);
    }

    [Fact]
    public void Line_spacing_multiplies_the_distance_between_line_tops()
    {
        var layout = TextGenerator.Generate("a\nb", Settings with { lineSpacing = 1.5f }, new Rect(0, 0, 100, 100));
        Assert.Equal(100 - 20, layout.Lines[0].Box.yMin);
        Assert.Equal(100 - 30 - 20, layout.Lines[1].Box.yMin);
        // The spacing stretches only the step between tops: 30 for the first line plus the plain
        // 20 of the last.
        Assert.Equal(50, layout.PreferredHeight);
    }

    [Fact]
    public void Link_boxes_cover_the_link_characters_on_each_line_for_hit_tests()
    {
        var layout = TextGenerator.Generate("go <link=shop>to the shop</link> now", Settings with { verticalOverflow = VerticalWrapMode.Overflow }, new Rect(0, 0, 100, 100));
        // Lines: "go to the " / "shop now".
        var link = Assert.Single(layout.Links);
        // Indexes count visible characters without the tags, and the end is exclusive.
        Assert.Equal((3, 14), (link.StartIndex, link.EndIndex));
        // The first box holds seven characters, the space before the break included; the second
        // holds the four of "shop".
        Assert.Equal([new Rect(30, 80, 70, 20), new Rect(0, 60, 40, 20)], link.Boxes);
        Assert.Equal(0, layout.FindLinkAt(new Vector2(35, 90)));
        Assert.Equal(0, layout.FindLinkAt(new Vector2(5, 70)));
        Assert.Equal(-1, layout.FindLinkAt(new Vector2(15, 90)));
        Assert.Equal(-1, layout.FindLinkAt(new Vector2(55, 70)));
    }

    [Fact]
    public void Runs_split_where_the_style_changes()
    {
        var layout = TextGenerator.Generate("ab<b>cd</b><color=red>e</color>", Settings, new Rect(0, 0, 200, 100));
        Assert.Equal(["ab", "cd", "e"], layout.Runs.Select(r => r.Text));
        Assert.Equal(FontStyle.Bold, layout.Runs[1].Style);
        // "cd" starts after two characters of 10, at the top edge of the rect.
        Assert.Equal(new Vector2(20, 100), layout.Runs[1].TopLeft);
    }

    [Fact]
    public void Preferred_width_is_the_widest_unwrapped_line()
    {
        var layout = TextGenerator.Generate("abc\nabcdef", Settings, new Rect(0, 0, 20, 100));
        // The rect is only two characters wide, yet the width comes from the six characters of
        // "abcdef" before wrapping.
        Assert.Equal(60, layout.PreferredWidth);
    }
}
