/*
 * Checks the countdown clock's text and slider, and the whole-number rounding for values outside
 * the 32-bit range. The constructor puts a text, a slider and the clock on one object and
 * activates it once they are all there. The tests set a time and either read the result at once or
 * run frames of 0.1 seconds.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.UI;

namespace Game.Tests.Widgets;

public sealed class CountDownTests : UIWorldTest
{
    readonly CountDown _clock;
    readonly Text _text;
    readonly Slider _slider;

    public CountDownTests()
    {
        RectTransform rect = NewRect("Timer", Root.transform, 200, 40);
        rect.gameObject.SetActive(false);
        _text = rect.gameObject.AddComponent<Text>();
        _slider = rect.gameObject.AddComponent<Slider>();
        _clock = rect.gameObject.AddComponent<CountDown>();
        rect.gameObject.SetActive(true);
        Frame();
    }

    [Fact]
    public void Before_any_time_is_set_it_shows_zero_and_a_full_slider()
    {
        Assert.Equal("00:00:00", _text.text);
        Assert.Equal(1, _slider.value);
    }

    /// <summary>
    /// The text is the time rounded down, with negative times shown as zero: 3725.4 is 1 hour, 2
    /// minutes and 5 seconds. Hours are not wrapped, so 360000 seconds read 100:00:00. The slider
    /// shows the elapsed share, so 5 left of 10 gives 0.5 and none left gives 1; without a positive
    /// total it is full.
    /// </summary>
    [Theory]
    [InlineData(0, 3725.4f, -1f, "01:02:05", 1f)]
    [InlineData(0, 360000.5f, -1f, "100:00:00", 1f)]
    [InlineData(0, 0f, 10f, "00:00:00", 1f)]
    [InlineData(0, -5f, 10f, "00:00:00", 1f)]
    [InlineData(0, 5f, 10f, "00:00:05", 0.5f)]
    [InlineData(1, 65.5f, -1f, "00:01:05", 1f)]
    [InlineData(1, -3f, -1f, "00:00:00", 1f)]
    [InlineData(2, 65.5f, 0f, "00:01:05", 1f)]
    public void Setting_a_time_shows_it_at_once(int mode, float countTime, float allTime, string shown, float slider)
    {
        _clock.SetTime(countTime, allTime, (CountDown.CountMode)mode);

        Assert.Equal(shown, _text.text);
        Assert.Equal(slider, _slider.value, 3);
        Assert.Equal((CountDown.CountMode)mode, _clock.Mode);
    }

    [Fact]
    public void A_count_down_steps_once_a_whole_second_and_freezes_at_zero()
    {
        _clock.SetTime(10, 10);
        var texts = new List<string>();
        var sliders = new List<float>();
        // 130 frames make 13 seconds, 3 more than the count needs, so the freeze at zero is
        // covered too.
        for (int frame = 0; frame < 130; frame++)
        {
            Frame(0.1f);
            if (texts.Count == 0 || texts[^1] != _text.text) texts.Add(_text.text);
            if (sliders.Count == 0 || sliders[^1] != _slider.value) sliders.Add(_slider.value);
        }

        // The first frame leaves 9.9, which already shows as 9, so the ten texts run from 9 down
        // to 0.
        Assert.Equal([.. Enumerable.Range(0, 10).Select(s => $"00:00:{9 - s:D2}")], texts);
        Assert.Equal(10, sliders.Count);
        // The slider moves together with the text and stops at its tenth value, near 0.9, without
        // a last move to 1.
        Assert.Equal(0.9f, sliders[^1], 1);
        Assert.True(sliders.SequenceEqual(sliders.Order()), string.Join(", ", sliders));
    }

    [Fact]
    public void A_stopwatch_counts_on_past_its_total()
    {
        _clock.SetTime(65.5f, 2, CountDown.CountMode.Up);
        // Three seconds on top of 65.5 make 68.5, shown as 1:08. The total of 2 was passed from
        // the start and only holds the slider at full.
        for (int frame = 0; frame < 30; frame++) Frame(0.1f);

        Assert.Equal("00:01:08", _text.text);
        Assert.Equal(1, _slider.value);
    }

    /// <summary>
    /// The range test applies to the floor, not to the value: 2147483647.5 lies above the largest
    /// integer, but its floor still fits.
    /// </summary>
    [Theory]
    [InlineData(double.PositiveInfinity, int.MinValue)]
    [InlineData(double.NegativeInfinity, int.MinValue)]
    [InlineData(double.NaN, int.MinValue)]
    [InlineData(3e9, int.MinValue)]
    [InlineData(-3e9, int.MinValue)]
    [InlineData(2147483647.5, int.MaxValue)]
    [InlineData(-2147483648.0, int.MinValue)]
    [InlineData(-0.5, -1)]
    [InlineData(7.9, 7)]
    public void Whole_seconds_of_values_without_a_32_bit_floor_are_the_lowest_integer(double value, int floor) =>
        Assert.Equal(floor, WholeNumber.Floor(value));

    [Theory]
    [InlineData(-0.5, 0)]
    [InlineData(-7.9, -7)]
    [InlineData(double.NaN, int.MinValue)]
    public void Truncation_toward_zero_follows_the_same_rule(double value, int whole) => Assert.Equal(whole, WholeNumber.Truncate(value));
}
