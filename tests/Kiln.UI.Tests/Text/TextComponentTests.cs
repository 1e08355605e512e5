/*
 * Checks the text component on a canvas, from its markup to hit tests, drawn runs and layout
 * sizes. Each test builds a canvas, a rect and a text with the inherited helpers, sets the text's
 * properties, then either asks the component or LayoutUtility for a result or has UIRenderer.Emit
 * fill a FrameList. Emitted runs are compared in list order, so the order of drawing is part of
 * what is checked.
 */
using Kiln.UI.Tests.Support;
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;

namespace Kiln.UI.Tests.Text;

public sealed class TextComponentTests : UITest
{
    [Fact]
    public void Links_are_found_at_screen_points_through_the_text_transform()
    {
        var canvas = NewCanvas();
        var rect = NewRect("label", canvas.transform, 200, 40);
        var text = Add<KilnEngine.UI.Text>(rect);
        text.fontSize = 20;
        text.text = "see <link=\"shop\">the shop</link> now";
        Canvas.ForceUpdateCanvases();

        // The rect spans x 300..500 and y 280..320; characters are 10 wide.
        Assert.Equal(0, text.FindLinkAt(new Vector3(345, 310, 0), null));
        // The link covers characters 4 to 11 of "see the shop now", so x 340..420, and the one
        // line covers y 300..320. 305 falls on "see" and 285 falls below the line.
        Assert.Equal(-1, text.FindLinkAt(new Vector3(305, 310, 0), null));
        Assert.Equal(-1, text.FindLinkAt(new Vector3(345, 285, 0), null));
        Assert.Equal("shop", text.links[0].Id);
    }

    [Fact]
    public void Text_is_drawn_as_runs_and_a_shadow_adds_a_copy_in_its_colour()
    {
        var canvas = NewCanvas();
        var rect = NewRect("label", canvas.transform, 200, 40);
        var text = Add<KilnEngine.UI.Text>(rect);
        text.fontSize = 20;
        text.text = "ab<color=#00ff00>cd</color>";
        var shadow = Add<Shadow>(rect);
        shadow.effectColor = new Color(0, 0, 0, 1);
        shadow.effectDistance = new Vector2(2, -2);
        var frame = new FrameList();

        UIRenderer.Emit(frame);

        var runs = frame.Items.ToArray().Select(i => i.Text!).ToArray();
        // The shadow's two runs come first, so the text itself is painted over them.
        Assert.Equal(["ab", "cd", "ab", "cd"], runs.Select(r => r.Text));
        // The shadow run is the text's top left corner (300, 320) moved by (2, -2).
        Assert.Equal((302f, 318f, (byte)0), (runs[0].X, runs[0].Y, runs[0].G));
        Assert.Equal((300f, 320f, (byte)255), (runs[2].X, runs[2].Y, runs[2].R));
        Assert.Equal((byte)255, runs[3].G);
        Assert.Equal((byte)0, runs[3].R);
        Assert.Equal(20, runs[2].Size);
    }

    [Fact]
    public void A_run_smaller_than_its_line_keeps_its_size_and_sits_on_the_line_bottom_and_scales_from_it()
    {
        var canvas = NewCanvas();
        canvas.AddComponent<CanvasScaler>().scaleFactor = 2;
        var rect = NewRect("label", canvas.transform, 200, 40);
        var text = Add<KilnEngine.UI.Text>(rect);
        text.fontSize = 14;
        text.text = "<size=28>Big</size> small";
        var frame = new FrameList();

        UIRenderer.Emit(frame);

        // The canvas is 400x300 scaled by 2: the rect's top is at 300 + 2 * 20 on the screen, its line 28 units tall.
        var runs = frame.Items.ToArray().Select(i => i.Text!).ToArray();
        Assert.Equal(["Big", " small"], runs.Select(r => r.Text));
        // Y and Size are in screen pixels (28 * 2 = 56), while MeasuredSize stays in canvas units.
        Assert.Equal((340f, 56f, 28f), (runs[0].Y, runs[0].Size, runs[0].MeasuredSize));
        // Sharing the bottom of a 28-unit line puts the top of the 14-unit run 14 units lower,
        // which is 28 pixels at scale 2.
        Assert.Equal((340f - 2 * 14, 28f, 14f), (runs[1].Y, runs[1].Size, runs[1].MeasuredSize));
    }

    [Theory]
    [InlineData(FontStyle.Normal, "<b>heavy</b> plain", new[] { true, false })]
    [InlineData(FontStyle.Bold, "heavy", new[] { true })]
    [InlineData(FontStyle.BoldAndItalic, "heavy", new[] { true })]
    [InlineData(FontStyle.Italic, "heavy", new[] { false })]
    public void Bold_runs_are_marked_for_the_drawer(FontStyle style, string content, bool[] bold)
    {
        var canvas = NewCanvas();
        var text = Add<KilnEngine.UI.Text>(NewRect("label", canvas.transform, 300, 40));
        text.fontStyle = style;
        text.text = content;
        var frame = new FrameList();

        UIRenderer.Emit(frame);

        // Bold can come from a tag or from the component's own style; italic alone leaves the flag
        // off.
        Assert.Equal(bold, frame.Items.ToArray().Select(i => i.Text!.Bold));
    }

    [Fact]
    public void A_text_reports_its_preferred_size_to_layout()
    {
        var canvas = NewCanvas();
        var rect = NewRect("label", canvas.transform, 50, 40);
        var text = Add<KilnEngine.UI.Text>(rect);
        text.fontSize = 20;
        text.text = "abcdefgh";

        // Eight characters of 10 give 80 although the rect is 50 wide. The height does follow that
        // width: five characters fit on a line, so two lines of 20 make 40.
        Assert.Equal(80, LayoutUtility.GetPreferredWidth(rect));
        Assert.Equal(40, LayoutUtility.GetPreferredHeight(rect));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var canvas = NewCanvas();
        var rect = NewRect("label", canvas.transform, 100, 30);
        var text = Add<KilnEngine.UI.Text>(rect);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 5;
        text.resizeTextMaxSize = 40;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "abcde";

        // Reading the layout makes the component pick its size, so this must come before
        // resolvedFontSize is read.
        _ = text.cachedLayout;

        // The height decides: a size 30 line fills the 30-unit rect, while the width would still
        // hold five characters at size 40.
        Assert.Equal(30, text.resolvedFontSize);
    }
}
