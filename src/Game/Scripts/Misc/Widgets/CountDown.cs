using KilnEngine;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the widget keeps the names the scripts and scene files use
/// <summary>
/// Shows the time left until a moment (count-down) or passed since one (stopwatch) as hours, minutes and seconds,
/// on real time, and on a slider the part of a total span that has passed. The text changes once a whole second.
/// </summary>
public partial class CountDown : Behaviour
{
    [SerializedField]
    float beginTime;

    [SerializedField]
    float endTime;

    [SerializedField]
    Text? countdownText;

    [SerializedField]
    Slider? countdownSlider;

    [SerializedField]
    CountMode mode;

    [SerializedField]
    string timeFormat = "{0:D2}:{1:D2}:{2:D2}";

    float allTime;
    int hours;
    int minutes;
    int seconds;
    int lastTime;

    public CountMode Mode => mode;

    /// <summary>
    /// Starts showing: for <see cref="CountMode.Down"/> <paramref name="countTime"/> is the time left, otherwise the
    /// time already passed; <paramref name="allTime"/> is the slider's span (0 or less: none).
    /// </summary>
    public void SetTime(float countTime, float allTime = -1, CountMode mode = CountMode.Down)
    {
        this.mode = mode;
        this.allTime = allTime;
        float now = Time.realtimeSinceStartup;
        if (mode != CountMode.Down)
        {
            beginTime = now - countTime;
            endTime = allTime > 0 ? now - countTime + allTime : -1;
        }
        else
        {
            endTime = now + countTime;
            beginTime = allTime > 0 ? endTime - allTime : Time.realtimeSinceStartup;
        }
        UpdateCountdownText();
        UpdateSlider();
    }

    void OnCreated()
    {
        countdownText ??= GetComponent<Text>();
        countdownSlider ??= GetComponent<Slider>();
    }

    void OnStart()
    {
        UpdateCountdownText();
        UpdateSlider();
    }

    void OnUpdate()
    {
        float x = Shown();
        if (mode == CountMode.Down && x < 0)
        {
            return;
        }
        int whole = WholeNumber.Floor(x);
        if (whole == lastTime)
        {
            return;
        }
        lastTime = whole;
        UpdateCountdownText();
        UpdateSlider();
    }

    /// <summary>The seconds to show now: left in a count-down, passed in a stopwatch.</summary>
    float Shown()
    {
        float now = Time.realtimeSinceStartup;
        return mode != CountMode.Down ? now - beginTime : endTime - now;
    }

    void UpdateCountdownText()
    {
        if (countdownText == null)
        {
            return;
        }
        int s = int.Max(0, WholeNumber.Floor(Shown()));
        hours = s / 3600;
        minutes = (s - hours * 3600) / 60;
        seconds = s - minutes * 60 - hours * 3600;
        countdownText.text = string.Format(null, timeFormat, hours, minutes, seconds);
    }

    void UpdateSlider()
    {
        if (countdownSlider == null)
        {
            return;
        }
        float remaining = endTime - Time.realtimeSinceStartup;
        countdownSlider.value = !(remaining > 0) || !(allTime > 0) ? 1 : KilnMath.Clamp01((allTime - remaining) / allTime);
    }
}
#pragma warning restore IDE1006
