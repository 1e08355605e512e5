/*
 * Checks the growing number, the cycling dots and the slider's value label, which all write into a
 * text component. NewText returns an inactive object, so a test can add and configure its widget
 * before activation starts it. Most tests then run frames and read the text; the dot cycle is
 * stepped directly through AddDot.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.UI;

namespace Game.Tests.Widgets;

public sealed class TextWidgetTests : UIWorldTest
{
    (GameObject Go, Text Text) NewText(string initial = "")
    {
        RectTransform rect = NewRect("Label", Root.transform, 200, 40);
        rect.gameObject.SetActive(false);
        var text = rect.gameObject.AddComponent<Text>();
        text.text = initial;
        return (rect.gameObject, text);
    }

    NumGrow Grow(int from, int to, float seconds, out Text text)
    {
        var (go, t) = NewText();
        text = t;
        var grow = go.AddComponent<NumGrow>();
        grow.beginNum = from;
        grow.endNum = to;
        grow.growTime = seconds;
        // Activation comes last because the widget shows its begin number at that moment.
        go.SetActive(true);
        return grow;
    }

    static int Shown(Text text) => int.Parse(text.text, System.Globalization.CultureInfo.CurrentCulture);

    [Fact]
    public void A_growth_rises_to_its_end_number_and_stays_there()
    {
        Grow(0, 100, 2, out Text text);
        Assert.Equal("0", text.text);
        var shown = new List<int>();
        for (int frame = 0; frame < 30; frame++)
        {
            Frame(0.1f);
            shown.Add(Shown(text));
        }

        Assert.True(shown.SequenceEqual(shown.Order()), string.Join(",", shown));
        Assert.All(shown, n => Assert.InRange(n, 0, 100));
        Assert.Equal(100, shown[^1]);
        // Index 9 is the tenth frame, 1 second into a growth of 2, hence 50; the other frames run
        // on past the end to show that it holds 100.
        Assert.Equal(50, shown[9]);
    }

    [Fact]
    public void A_growth_down_shows_the_end_number_at_once_and_no_growth_time_ends_at_the_first_step()
    {
        Grow(100, 10, 2, out Text down);
        Frame(0.1f);
        Assert.Equal("10", down.text);

        Grow(0, 40, 0, out Text quick);
        // At time scale 0 no game time passes, so even a growth of no duration must wait; the
        // first frame with time then ends it.
        Time.timeScale = 0;
        Frame(0.1f);
        Assert.Equal("0", quick.text);
        Time.timeScale = 1;
        Frame(0.1f);
        Assert.Equal("40", quick.text);
    }

    [Fact]
    public void Setting_a_number_during_a_growth_shows_it_and_the_growth_goes_on_towards_it()
    {
        NumGrow grow = Grow(0, 100, 2, out Text text);
        for (int frame = 0; frame < 10; frame++) Frame(0.1f);
        // The new number becomes the end, while the begin number 0 and the elapsed second are
        // kept. The next frame is at 1.1 of 2 seconds, and 0.55 of 10 is 5.5, shown as 5.
        grow.SetNum(10);
        Assert.Equal("10", text.text);
        Frame(0.1f);
        Assert.Equal("5", text.text);
        for (int frame = 0; frame < 10; frame++) Frame(0.1f);
        Assert.Equal("10", text.text);

        // A new growth starts at the 10 now shown with its full 2 seconds ahead, so 1 second later
        // it is halfway to 30, at 20.
        grow.GrowTo(30);
        for (int frame = 0; frame < 10; frame++) Frame(0.1f);
        Assert.Equal("20", text.text);

        grow.enabled = false;
        grow.enabled = true;
        // Enabling again shows the begin number, which is now the 10 that GrowTo started from.
        Assert.Equal("10", text.text);
    }

    /// <summary>
    /// The cycle has one step more than the number of dots, the extra one being the bare text. A
    /// number of zero or less, or a null dot, leaves the text as it is.
    /// </summary>
    [Theory]
    [InlineData(3, ".", new[] { "base.", "base..", "base...", "base", "base." })]
    [InlineData(0, ".", new[] { "base", "base", "base" })]
    [InlineData(-1, ".", new[] { "base", "base" })]
    [InlineData(2, null, new[] { "base", "base", "base" })]
    [InlineData(1, "·", new[] { "base·", "base", "base·" })]
    public void Dots_cycle_from_one_to_their_number_and_back_to_none(int count, string? dot, string[] steps)
    {
        var (go, text) = NewText("base");
        var dots = go.AddComponent<TextDynamicDots>();
        dots.DotNum = count;
        dots.DotText = dot;
        go.SetActive(true);

        var seen = new List<string>();
        foreach (var _ in steps)
        {
            dots.AddDot();
            seen.Add(text.text);
        }
        Assert.Equal(steps, seen);
    }

    [Fact]
    public void Dots_step_on_game_time_and_a_refreshed_text_becomes_the_base()
    {
        var (go, text) = NewText("Loading");
        var dots = go.AddComponent<TextDynamicDots>();
        go.SetActive(true);
        Frame(0.2f);
        Frame(0.2f);
        Assert.Equal("Loading.", text.text);
        // This frame adds no dot: one step of the dots needs more than a single frame of 0.2
        // seconds.
        Frame(0.2f);
        Assert.Equal("Loading.", text.text);
        Frame(0.2f);
        Assert.Equal("Loading..", text.text);

        text.text = "加载中";
        // Makes the text just written the base for later dots, in place of "Loading".
        dots.RefreshText();
        Time.timeScale = 0;
        Frame(1);
        Assert.Equal("加载中", text.text);
    }

    [Fact]
    public void A_slider_value_text_writes_in_the_general_format_and_follows_the_slider()
    {
        var (go, text) = NewText();
        var slider = go.AddComponent<Slider>();
        slider.maxValue = 10;
        slider.value = 1f / 3;
        var label = go.AddComponent<SliderValueText>();
        label.slider = slider;
        go.SetActive(true);
        // Seven significant digits; the shortest exact form of this float would have eight,
        // 0.33333334.
        Assert.Equal("0.3333333", text.text);

        // The first placeholder takes the slider's value and the second its maximum.
        label.format = "{0}/{1}";
        slider.value = 3;
        Assert.Equal("3/10", text.text);
        // The maximum is raised first, since the slider keeps its value within its range.
        slider.maxValue = 1e8f;
        slider.value = 12345678;
        Assert.Equal("1.234568E+07/1E+08", text.text);
    }
}
