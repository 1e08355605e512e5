using System.Collections;
using System.Globalization;
using KilnEngine;
using KilnEngine.UI;

/// <summary>
/// The running game's loading screen, driven by the scripts: a tips line, a progress line and slider, and a
/// rich-text line for download-speed tips. The screen created last registers itself as <see cref="main"/>, which
/// the static forms act on.
/// </summary>
#pragma warning disable IDE1006 // the members keep the names the scripts' bindings use
public class GameUILoading : Behaviour
{
    private static readonly string[] POSTFIXS = [".", "..", "..."];

    public Text? textLoadingProgress;
    public Text? textLoadingTips;
    public Slider? sliderLoadingProgress;
    public Text? textLoadingSpeedTips;

    /// <summary>The main loading screen; a destroyed one stays registered and counts as absent.</summary>
    public static GameUILoading? main { get; set; }

    private static GameUILoading? Live => IsAlive(main) ? main : null;

    protected virtual void OnCreated() => main = this;

    public void SetTextProgress(string? text)
    {
        if (textLoadingProgress != null)
        {
            textLoadingProgress.text = text ?? "";
        }
    }

    public void SetTextTips(string? text)
    {
        if (textLoadingTips != null)
        {
            textLoadingTips.text = text ?? "";
        }
    }

    public void SetSliderProgress(float value)
    {
        if (sliderLoadingProgress != null)
        {
            sliderLoadingProgress.value = value;
        }
    }

    public void SetSpeedTips(string? text)
    {
        if (textLoadingSpeedTips != null)
        {
            textLoadingSpeedTips.text = text ?? "";
        }
    }

    public void SetSpeedTipsActive(bool bSet) => textLoadingSpeedTips?.gameObject.SetActive(bSet);

    public static void MainSetTextProgress(string? text) => Live?.SetTextProgress(text);

    public static void MainSetTextTips(string? text) => Live?.SetTextTips(text);

    public static void MainSetSliderProgress(float value) => Live?.SetSliderProgress(value);

    public static void SetActive(bool enabled) => Live?.gameObject.SetActive(enabled);

    /// <summary>Tips with dots that cycle every 1.5 s while called each frame, the whole percentage and the slider.</summary>
    public static void SetLoading(string content, float progress)
    {
        int k = (int)(2.0 * Time.realtimeSinceStartup % 3.0);
        MainSetTextTips(content + POSTFIXS[Math.Clamp(k, 0, POSTFIXS.Length - 1)]);
        MainSetTextProgress(string.Format(CultureInfo.InvariantCulture, "{0}%", (int)Math.Floor(progress * 100.0)));
        MainSetSliderProgress(progress);
    }

    /// <summary>A routine: <see cref="SetLoading"/> once and one frame, or nothing without a main screen.</summary>
    public static IEnumerator SetLoadingInCo(string content, float progress)
    {
        if (Live == null)
        {
            yield break;
        }
        SetLoading(content, progress);
        yield return null;
    }

    /// <summary>A routine that runs the slider to its end at one full length a second of game time, then hides the screen 0.2 s later.</summary>
    public static IEnumerator StepToEnd()
    {
        GameUILoading? screen = Live;
        if (screen == null)
        {
            yield break;
        }
        float value = screen.sliderLoadingProgress?.value ?? 1f;
        while (value < 1f)
        {
            value = Math.Clamp(value + Time.deltaTime, 0f, 1f);
            MainSetSliderProgress(value);
            MainSetTextProgress((value * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%");
            yield return null;
        }
        yield return new WaitForSeconds(0.2f);
        SetActive(false);
    }
}
#pragma warning restore IDE1006
